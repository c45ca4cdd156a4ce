namespace Pairline.Game.Progress;

/// <summary>
/// Joins two user records of one player (two machines, or the cloud copy and the local file) so that
/// nothing earned on either is lost: per level the better result, every achievement of both, the totals
/// counted again from the joined results, counters that only grow as the larger, and the choices that
/// change back and forth (hints held, settings, where to go on) from the newer record.
/// </summary>
public static class UserDataMerge
{
    /// <summary>The joined record; <paramref name="newer"/> is the one saved last. Neither input is changed.</summary>
    public static UserData Merge(UserData older, UserData newer)
    {
        var merged = newer.Clone();
        var length = Math.Max(older.levels_stars.Length, newer.levels_stars.Length);
        merged.levels_stars = new int[length];
        merged.levels_moves = new int[length];
        for (var i = 0; i < length; i++)
        {
            var a = Result(older, i);
            var b = Result(newer, i);
            var best = IsBetter(a, b) ? a : b;
            merged.levels_stars[i] = best.Stars;
            merged.levels_moves[i] = best.Moves;
        }
        merged.achievements = new bool[UserData.AchievementsLength];
        for (var i = 0; i < merged.achievements.Length; i++)
        {
            merged.achievements[i] = Flag(older.achievements, i) || Flag(newer.achievements, i);
        }
        (merged.allLevelsAmount, merged.allStarsAmount) = Totals(merged);
        merged.index = Math.Max(older.index, newer.index);
        merged.hintUsed = Math.Max(older.hintUsed, newer.hintUsed);
        merged.timeInGame = Math.Max(older.timeInGame, newer.timeInGame);
        merged.counterOfTutor = Math.Max(older.counterOfTutor, newer.counterOfTutor);
        merged.isTutorialHint = older.isTutorialHint || newer.isTutorialHint; // once pointed out, never again
        return merged;
    }

    /// <summary>Completed levels and the sum of their stars, counted from the results.</summary>
    public static (int Levels, int Stars) Totals(UserData user)
    {
        var levels = 0;
        var stars = 0;
        foreach (var s in user.levels_stars)
        {
            if (s > 0)
            {
                levels++;
                stars += s;
            }
        }
        return (levels, stars);
    }

    /// <summary>True when the two records hold the same values in every field.</summary>
    public static bool Same(UserData a, UserData b) =>
        a.index == b.index && a.levels_stars.AsSpan().SequenceEqual(b.levels_stars) && a.levels_moves.AsSpan().SequenceEqual(b.levels_moves)
        && a.hint == b.hint && a.hintUsed == b.hintUsed && a.timeInGame == b.timeInGame && a.allLevelsAmount == b.allLevelsAmount
        && a.allStarsAmount == b.allStarsAmount && a.achievements.AsSpan().SequenceEqual(b.achievements)
        && a.nextPlayLevelID == b.nextPlayLevelID && a.nextPlayPackID == b.nextPlayPackID && a.counterOfTutor == b.counterOfTutor
        && a.isTutorialHint == b.isTutorialHint && a.isAudioOn == b.isAudioOn && a.isColorblindOn == b.isColorblindOn
        && a.isBlinkOn == b.isBlinkOn && a.isTabletSwitchOn == b.isTabletSwitchOn;

    private static (int Stars, int Moves) Result(UserData user, int level) =>
        level < user.levels_stars.Length
            ? (user.levels_stars[level], level < user.levels_moves.Length ? user.levels_moves[level] : 0)
            : (0, 0);

    // More stars; with equal stars of a completed level, fewer moves.
    private static bool IsBetter((int Stars, int Moves) a, (int Stars, int Moves) b) =>
        a.Stars > b.Stars || (a.Stars == b.Stars && a.Stars > 0 && a.Moves < b.Moves);

    private static bool Flag(bool[] flags, int i) => i < flags.Length && flags[i];
}
