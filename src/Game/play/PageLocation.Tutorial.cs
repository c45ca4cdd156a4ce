using Pairline.Game.Core;
using Pairline.Game.Services;

namespace Pairline.Game.Play;

// The tutorial of level 1: four messages, each closed by its button; between them the player joins
// the colours whose solution paths blink.
public partial class PageLocation
{
    /// <summary>Finished colours needed, at the end of a stroke, to leave playing counters 1, 3 and 5.</summary>
    private static int FinishedForNextMessage(int counter) => counter switch
    {
        1 => 1,
        3 => 3,
        5 => 5,
        _ => int.MaxValue,
    };

    public void CreateTutorial()
    {
        TutorialsUI = [Tutorial1UI, Tutorial2UI, Tutorial3UI, Tutorial4UI, Tutorial5UI, Tutorial6UI,
            Tutorial7UI, Tutorial8UI, Tutorial9UI, Tutorial10UI, Tutorial11UI];
        ShowTutorial();
    }

    /// <summary>A message shows at the even counters.</summary>
    public bool GetIsTutorialText() => isTutorial && counterOfTutorial is 0 or 2 or 4 or 6;

    public int IncrementCounterOfTutorial(int i) => counterOfTutorial += i;

    public void ShowTutorial()
    {
        if (counterOfTutorial is not (0 or 2 or 4 or 6))
        {
            return;
        }
        anim.Play(AnimState.ShowTutorial(counterOfTutorial / 2 + 1));
        SendTutorialStep();
    }

    /// <summary>At the end of a stroke in the tutorial: enough finished colours bring the next message.</summary>
    private void TryShowNextTutorial()
    {
        if (counterOfTutorial is 1 or 3 or 5 && cellsFinishedCount >= FinishedForNextMessage(counterOfTutorial))
        {
            IncrementCounterOfTutorial(1);
            ShowTutorial();
        }
    }

    /// <summary>The player closed the message that is showing (its button).</summary>
    public void ShowedTutorial()
    {
        switch (counterOfTutorial)
        {
            case 0 or 2 or 4:
                IncrementCounterOfTutorial(1);
                HideTutorialMessage();
                Feedback.HideAnimNotification("Tutorial");
                SendTutorialStep();
                BlinkCellTutorial();
                break;
            case 6:
                HideTutorialMessage();
                board.Stroke.Judge();
                ApplyChanges();
                Feedback.HideAnimNotification("Tutorial");
                if (isFinished)
                {
                    Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.TutorialEnd);
                }
                else
                {
                    // Not solved yet (an empty cell is left): back to playing, so that the next stroke
                    // that finishes the colours brings the last message again.
                    counterOfTutorial = 5;
                }
                break;
        }
    }

    private void HideTutorialMessage()
    {
        if (anim.HasState("HideTutorial"))
        {
            anim.Play(AnimState.HideTutorial);
        }
    }

    public void BlinkCellTutorial()
    {
        var amount = counterOfTutorial switch
        {
            1 => 1,
            3 or 5 => 2,
            _ => 0,
        };
        if (amount > 0)
        {
            grid.BlinkCellTutorial(amount);
        }
    }
}
