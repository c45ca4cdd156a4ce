using Pairline.Game.Content;

namespace Pairline.Game.Progress;

/// <summary>
/// Chooses the level that the menu opens: the player's next level, or a level of a chosen size, never a
/// level of a pack whose file is damaged this run, and never the tutorial level again once the player has
/// results.
/// </summary>
public sealed class LevelChoice
{
    /// <summary>How often the tutorial level may come out of the choice again before the next level is taken.</summary>
    public const int MaxTutorialRechoices = 8;

    private readonly LevelProgress progress;
    private readonly ContentStore content;
    private readonly UserRecord record;
    private readonly Action<string> log;

    public LevelChoice(LevelProgress progress, ContentStore content, UserRecord record, Action<string> log)
    {
        this.progress = progress;
        this.content = content;
        this.record = record;
        this.log = log;
    }

    /// <summary>
    /// The level to open as the next level (isNext) or as a new level of size w x h; 0, or a level that no
    /// pack lists, when there is none to open.
    /// </summary>
    public int ChooseLevel(int w, int h, bool isNext)
    {
        var isReturning = record.GetUserLevelsStars().Length > 0;
        for (var attempt = 0; attempt <= MaxTutorialRechoices; attempt++)
        {
            var level_id = ChooseLevelByParameters(w, h, isNext);
            if (level_id == 0 || content.GetPackIDExistLevelID(level_id) == 0)
            {
                return level_id;
            }
            if (level_id == 1 && isReturning)
            {
                continue; // the tutorial level is never chosen again once the player has results
            }
            return level_id;
        }

        // A fixed choice (a stored next level of 1, or a record the game never writes) keeps giving the
        // tutorial level: take the level after it in the play order instead.
        return NextLevelAfterTutorial(w, h, isNext);
    }

    private int ChooseLevelByParameters(int w, int h, bool isNext)
    {
        var chosen = ChooseLevelByParametersFromAll(w, h, isNext);
        if (chosen == 0 || !content.IsDamagedPack(content.GetPackIDExistLevelID(chosen)))
        {
            return chosen;
        }
        // Its pack's file is damaged this run: the first level that can be played instead, unfinished first.
        var queue = isNext ? progress.GetQueueAllLevelsID() : progress.GetQueueParametersLevelsID(w, h);
        var playable = queue.Where(id => !content.IsDamagedPack(content.GetPackIDExistLevelID(id))).ToList();
        return playable.FirstOrDefault(id => progress.GetLevelStars(id) < 3, playable.FirstOrDefault());
    }

    private int ChooseLevelByParametersFromAll(int w, int h, bool isNext)
    {
        if (!isNext)
        {
            return progress.GetNewLevelIDByParameters(w, h);
        }
        var next = record.GetUserNextPlayLevelID();
        if (next != 0 && content.GetPackIDExistLevelID(next) != 0)
        {
            return next;
        }
        if (next != 0)
        {
            // A stored level that no pack lists (content changed since the save) would block the main
            // button for good: choose as if none was stored.
            log($"The next level {next} of the user record is in no pack; choosing another one.");
        }
        var queue = progress.GetQueueAllLevelsID();
        if (queue.Length > 0 && progress.GetLevelStars(queue[0]) < 3)
        {
            return queue[0];
        }
        return progress.GetLevelIDIfAllDone();
    }

    // The first level after level 1 in the play order (of the size, when not playing on), wrapping round.
    private int NextLevelAfterTutorial(int w, int h, bool isNext)
    {
        var queue = isNext ? progress.GetQueueAllLevelsID() : progress.GetQueueParametersLevelsID(w, h);
        var start = Array.IndexOf(queue, 1);
        for (var k = 1; k <= queue.Length; k++)
        {
            var id = queue[(start + k + queue.Length) % queue.Length];
            if (id != 1)
            {
                return id;
            }
        }
        return start >= 0 ? 1 : 0; // level 1 is the only level there is
    }
}
