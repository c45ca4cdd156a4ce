using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pairline.Desktop.Raylib;

/// <summary>
/// Keeps the console to our own lines: raylib's warnings and errors come through our log, one line each,
/// and the sound library's error printer (dozens of lines without a sound card) is silenced. What those
/// lines would have said is covered by our own messages (e.g. "no sound device").
/// </summary>
internal static unsafe partial class NativeLog
{
    private static Action<string> sink = _ => { };
    private static IntPtr soundLibrary;

    /// <summary>Routes raylib's log (warnings and errors only) into <paramref name="log"/>; call before the window opens.</summary>
    public static void Install(Action<string> log)
    {
        sink = log;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&OnRaylibLine);
        SilenceSoundLibrary();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Format(format, args).Trim();
            if (text.Length == 0)
            {
                return;
            }
            var kind = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => "error",
                TraceLogLevel.Warning => "warning",
                _ => "note",
            };
            sink($"raylib {kind}: {text.ReplaceLineEndings(" ")}");
        }
        catch
        {
            // Never let an exception cross into native code.
        }
    }

    /// <summary>printf formatting of raylib's message by the C library itself (the arguments are a va_list).</summary>
    private static string Format(sbyte* format, sbyte* args)
    {
        if (format == null)
        {
            return "";
        }
        const int size = 1024;
        var buffer = stackalloc byte[size];
        var n = vsnprintf(buffer, size, format, args);
        return n < 0 ? Marshal.PtrToStringUTF8((IntPtr)format) ?? "" : Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void IgnoreSoundLibraryError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        // The remaining (variadic) arguments are the caller's to clean up; nothing to print.
    }

    /// <summary>Lets go of the sound library (once no device will be opened): the handler goes with it.</summary>
    public static void ReleaseSoundLibrary()
    {
        var lib = Interlocked.Exchange(ref soundLibrary, IntPtr.Zero);
        if (lib != IntPtr.Zero)
        {
            NativeLibrary.Free(lib);
        }
    }

    /// <summary>
    /// The sound library prints its errors to stderr unless a handler is set. It is loaded by name, as raylib
    /// loads it, so both get the same copy; a machine without it has nothing to silence.
    /// </summary>
    private static void SilenceSoundLibrary()
    {
        if (!OperatingSystem.IsLinux() || soundLibrary != IntPtr.Zero)
        {
            return;
        }
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
        {
            // Kept loaded for the life of the process: the handler lives in that copy of the library.
            soundLibrary = lib;
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&IgnoreSoundLibraryError);
        }
        else
        {
            NativeLibrary.Free(lib);
        }
    }
}
