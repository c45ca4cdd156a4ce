using System.Globalization;
using Pairline.Desktop.Services;
using Pairline.Game.Progress;

namespace Pairline.EndToEnd;

/// <summary>
/// Saves the user record in DIR over and over, as the game does, printing each save number once it is
/// done; a crash test kills it at random moments and checks what is left.
/// </summary>
public static class SaveLoop
{
    public static int Run(string dir, string fromText)
    {
        var from = ulong.Parse(fromText, CultureInfo.InvariantCulture);
        var folder = new FileDataFolder(dir);
        var path = folder.PathOf("usr");
        Console.Out.Flush();
        for (var i = from; ; i++)
        {
            if (!UserDataStorage.TrySave(folder, path, Record(i), Console.Error.WriteLine))
            {
                return 1;
            }
            Console.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    /// <summary>Save number <paramref name="i"/>: every value follows from it, so a mix of two saves shows.</summary>
    public static UserData Record(ulong i)
    {
        var n = 20_000 + (int)(i % 7) * 5_000; // 100 to 250 KiB: writes long enough to be cut
        var user = new UserData
        {
            index = i,
            levels_stars = new int[n],
            levels_moves = new int[n],
            hint = (int)(i % 1000),
            timeInGame = (int)(i % 100_000),
            achievements = Enumerable.Range(0, 40).Select(k => (k + (int)i) % 3 == 0).ToArray(),
        };
        for (var k = 0; k < n; k++)
        {
            user.levels_stars[k] = (int)((i + (ulong)k) % 4);
            user.levels_moves[k] = (int)((i * 31 + (ulong)k) % 1000);
        }
        return user;
    }
}
