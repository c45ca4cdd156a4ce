/*
 * Builds a user record in memory from up to three numbers given as text and writes it in the
 * encoding of UserDataFile. The numbers are checked first, so a bad one returns 2 with nothing
 * written, while an omitted pack or hint count keeps the default of UserData.
 */
using System.Globalization;
using Pairline.Game.Progress;

namespace Pairline.EndToEnd;

/// <summary>A returning player's record: levels 1 to N completed with three stars, the next level after them.</summary>
internal static class MakeRecord
{
    public static int Run(string file, string levelsText, string? hintsText = null, string? packText = null)
    {
        var pack = UserData.DefaultNextPlayPackID;
        if (packText != null && (!int.TryParse(packText, NumberStyles.None, CultureInfo.InvariantCulture, out pack) || pack < 1))
        {
            Console.Error.WriteLine($"make-record: PACK must be a whole number from 1, not \"{packText}\"");
            return 2;
        }
        var hints = UserData.DefaultHint;
        // NumberStyles.None accepts digits alone, so "-1", "+5" and " 5" fail to parse and need no
        // range check of their own.
        if (hintsText != null && (!int.TryParse(hintsText, NumberStyles.None, CultureInfo.InvariantCulture, out hints) || hints > 100000))
        {
            Console.Error.WriteLine($"make-record: HINTS must be a whole number from 0, not \"{hintsText}\"");
            return 2;
        }
        if (!int.TryParse(levelsText, NumberStyles.None, CultureInfo.InvariantCulture, out var levels) || levels < 0 || levels > 100000)
        {
            Console.Error.WriteLine($"make-record: LEVELS must be a whole number from 0, not \"{levelsText}\"");
            return 2;
        }
        // The arrays are indexed by level number, so they need one slot more than there are levels
        // and slot 0 stays 0. For 3 levels they have length 4, the star total is 9 and the next
        // level is 4.
        var user = new UserData
        {
            levels_stars = new int[levels + 1],
            levels_moves = new int[levels + 1],
            allLevelsAmount = levels,
            allStarsAmount = 3 * levels,
            nextPlayLevelID = levels + 1,
            nextPlayPackID = pack,
            counterOfTutor = 10,
            isTutorialHint = true,
            index = (ulong)levels,
            hint = hints,
        };
        for (var i = 1; i <= levels; i++)
        {
            user.levels_stars[i] = 3;
            user.levels_moves[i] = 5;
        }
        // GetFullPath comes first so that a bare file name also yields a directory to create.
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        File.WriteAllBytes(file, UserDataFile.Encode(user));
        return 0;
    }
}
