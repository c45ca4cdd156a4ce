using Pairline.Game.Core;
using Pairline.Game.Services;

namespace Pairline.Game.Play;

// The hint button: one colour's solution is drawn by the grid through the ordinary stroke rules.
public partial class PageLocation
{
    public void HintClick()
    {
        AudioPlay(Sound.Click);
        // A hint already drawing refuses too: in its first 0.05 s no stroke has begun yet, and a
        // second press would spend a second hint on two interleaved drawings.
        if (isTutorial || isStartMove || isHinting || isFinished || isRestarting)
        {
            return;
        }
        HintBtnTutorialUI.SetActive(false);
        if (Record.GetUserHint() <= 0)
        {
            SendLevelEvent(AnalyticsEvent.LevelNoHint);
            Navigation.GoPageShop("hints");
            return;
        }
        if (!grid.Hint())
        {
            return;
        }
        AudioPlay(Sound.Hint);
        board.Stroke.StartHint();
        Record.SetUserIsTutorialHint(true);
        Record.DecrementHint(1);
        Record.IncrementHintUsed(1);
        hintsUsed++;
        SendLevelEvent(AnalyticsEvent.LevelHint);
        RenderHintAmountUI();
        Results.CheckUniq(2);
        Saving.Save();
    }
}
