/*
 * Compiles the two C comparison windows on each call and hands back the paths of the programs, the
 * empty one first. Build asks Soname which file name the library expects, links the library under
 * that name into a folder beside the running program, then has clang link both programs against
 * it. External tools go through one helper that turns a non-zero exit code into an exception, so a
 * returned path always belongs to a finished compile.
 */
using System.Diagnostics;
using Pairline.Bench.Shared;

namespace Pairline.DesktopBench;

/// <summary>Builds the two C reference windows with clang against the game's own libraylib.so.</summary>
internal static class CWindows
{
    public static (string Empty, string Draw) Build(string library)
    {
        if (!File.Exists(library))
        {
            throw new InvalidOperationException($"no libraylib.so beside the game ({library})");
        }
        var source = RepoFiles.Find("bench/RaylibWindows/empty.c")
            ?? throw new InvalidOperationException("bench/RaylibWindows is not in the source tree");
        var dir = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "raylib-windows")).FullName;
        // The library names itself by its soname: the programs look for that name, next to themselves.
        var soname = Soname(library);
        var link = Path.Combine(dir, soname);
        // A link left by an earlier run would make the creation below throw; deleting a file that
        // does not exist does nothing. The target should be an absolute path, because a relative
        // one would be resolved from the link's own folder.
        File.Delete(link);
        File.CreateSymbolicLink(link, library);
        var built = new List<string>();
        foreach (var name in new[] { "empty", "draw" })
        {
            var exe = Path.Combine(dir, name);
            // The colon in -l: asks for that exact file name instead of the usual lib prefix and
            // suffix. No shell is involved, so $ORIGIN reaches the linker unchanged and means the
            // program's own folder at load time.
            Run("clang", ["-O2", "-Wall", "-Wextra", "-Werror", "-o", exe, Path.Combine(Path.GetDirectoryName(source)!, name + ".c"),
                "-L" + dir, "-l:" + soname, "-Wl,-rpath,$ORIGIN"]);
            built.Add(exe);
        }
        return (built[0], built[1]);
    }

    private static string Soname(string library)
    {
        var output = Run("readelf", ["-d", library]);
        foreach (var line in output.Split('\n'))
        {
            var at = line.IndexOf("Library soname: [", StringComparison.Ordinal);
            if (at >= 0)
            {
                var start = at + "Library soname: [".Length;
                return line[start..line.IndexOf(']', start)];
            }
        }
        // Without a soname the programs record the plain file name, so the link has to carry that.
        return Path.GetFileName(library);
    }

    private static string Run(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{exe} could not be started");
        // Standard error is read in the background while standard output is drained, so that
        // neither pipe can fill up and block the child.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{exe} {string.Join(' ', args)} failed: {errors.Result}");
        }
        return output;
    }
}
