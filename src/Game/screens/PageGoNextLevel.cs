using Pairline.Game.Core;

namespace Pairline.Game.Screens;

/// <summary>
/// The result page after a won level: title and stars by the stars earned, the moves and the record line.
/// Its buttons play the next level, replay the level, or close back to where the level was started;
/// each navigation plays a hide state first and the page removes itself after asking for the next page.
/// </summary>
public class PageGoNextLevel : Page<ResultRequest>, IKeyHandler
{
    // Elements set by the template (all hidden at first but the moves line).
    public GameObject? Title1UI { get; internal set; }
    public GameObject? Title2UI { get; internal set; }
    public GameObject? Title3UI { get; internal set; }
    public GameObject? Stars1UI { get; internal set; }
    public GameObject? Stars2UI { get; internal set; }
    public GameObject? Stars3UI { get; internal set; }
    public GameObject? NewHighRecordUI { get; internal set; }
    public GameObject? MovesUI { get; internal set; }
    public GameObject? MovesBestUI { get; internal set; }
    public GameObject? MovesPrevBestUI { get; internal set; }

    // What the page was made with.
    public int pack_id => Request.Level.PackId;
    public int level_id => Request.Level.LevelId;
    public int stars => Request.Stars;
    public int starsBest => Request.StarsBest;
    public int moves => Request.Moves;
    public int movesBest => Request.MovesBest;
    public bool isNext => Request.Level.IsNext;
    public LevelOrigin from => Request.Level.From;

    public bool isNewHighRecord { get; private set; }

    protected override void Start()
    {
        Feedback.SendPageVisit("go_next_level");
        anim = GetComponent<Animator>()!;

        isNewHighRecord = movesBest == 0 || moves < movesBest;

        var title = stars switch
        {
            3 => Title3UI,
            2 => Title2UI,
            1 => Title1UI,
            _ => null,
        };
        title?.SetActive(true);

        if (stars is >= 1 and <= 3)
        {
            Stars1UI?.SetActive(true);
            Stars2UI?.SetActive(stars >= 2);
            Stars3UI?.SetActive(stars >= 3);
        }

        if (isNewHighRecord)
        {
            NewHighRecordUI?.SetActive(true);
        }

        // The three move lines keep their template until filled; everything else is a fixed text.
        var movesText = MovesUI?.GetComponent<Text>();
        var bestText = MovesBestUI?.GetComponent<Text>();
        var prevBestText = MovesPrevBestUI?.GetComponent<Text>();
        RenderStaticTexts(movesText, bestText, prevBestText);

        if (movesText != null)
        {
            movesText.Content = Texts.ParseText(movesText.Content, [moves, moves]);
        }
        if (!isNewHighRecord && bestText != null)
        {
            bestText.Content = Texts.ParseText(bestText.Content, [movesBest, movesBest]);
            MovesBestUI!.SetActive(true);
        }
        if (movesBest != 0 && moves < movesBest && prevBestText != null)
        {
            prevBestText.Content = Texts.ParseText(prevBestText.Content, [movesBest, movesBest]);
            MovesPrevBestUI!.SetActive(true);
        }
    }

    private void RenderStaticTexts(params Text?[] dynamic) => RenderFixedTexts(dynamic);

    /// <summary>Star <paramref name="number"/> comes into view: its sound, if the result has that star.</summary>
    public void PlayStar(int number)
    {
        if (number is >= 1 and <= 3 && stars >= number)
        {
            Feedback.AudioPlay(Sound.Star(number));
        }
    }

    /// <summary>The record mark comes into view.</summary>
    public void PlayRecord()
    {
        if (isNewHighRecord)
        {
            Feedback.AudioPlay(Sound.Record);
        }
    }

    private bool IsHiding() => anim.IsInState(AnimState.HideMin) || anim.IsInState(AnimState.HideMax);

    public void GoNextLevelClick()
    {
        if (IsHiding())
        {
            return;
        }
        HideTutorialToast();
        Leave(Pages.Location, GoNextLevel, AnimState.HideMin, withCurtain: true);
    }

    public void GoCurrLocationClick()
    {
        if (IsHiding())
        {
            return;
        }
        if (level_id == 1)
        {
            // The tutorial level is not replayed from here.
            PlayClickSounds();
            Feedback.ShowNotification("Tutorial", 0, 0, false, null);
            return;
        }
        Leave(Pages.Location, () => Navigation.GoPageLocation(Request.Level), AnimState.HideMin, withCurtain: true);
    }

    public void CloseClick()
    {
        if (IsHiding())
        {
            return;
        }
        HideTutorialToast();
        Leave(from == LevelOrigin.History ? Pages.History : Pages.Menu, GoBackWhereStarted, AnimState.HideMax, withCurtain: false);
    }

    private void PlayClickSounds()
    {
        Feedback.AudioPlay(Sound.Click);
        Feedback.AudioPlay(Sound.Move);
    }

    private void HideTutorialToast()
    {
        if (level_id == 1)
        {
            Feedback.HideAnimNotification("Tutorial");
        }
    }

    private void Leave(PageKind to, Action go, AnimState hide, bool withCurtain)
    {
        LeaveThenGo(to, go, hide, withCurtain);
        if (!withCurtain)
        {
            // Fading out must not bare the finished level again on the way to another page.
            Navigation.RemovePageWithCheck(Pages.Location);
        }
    }

    /// <summary>Puts a short line about this result on the clipboard, and says so.</summary>
    public void ShareClick()
    {
        Feedback.AudioPlay(Sound.Click);
        if (Links.CopyToClipboard(GetShareText()))
        {
            Feedback.NotificationCopied();
        }
    }

    /// <summary>The game's name, the grid size, the level's number in its size, the stars and the moves.</summary>
    public string GetShareText()
    {
        var pack = Content.GetPackData(pack_id);
        return Texts.ParseText("i18n.result.share",
            [pack?.w ?? 0, pack?.h ?? 0, Progress.GetNumberOfLevelByPackParameters(pack_id, level_id), stars, moves, moves]);
    }

    private void GoNextLevel()
    {
        if (Content.GetPackData(pack_id) is { } pack)
        {
            Navigation.GoPageLocationByParameters(pack.w, pack.h, isNext, from);
        }
        else
        {
            // Without the pack's size only the player's next level can be chosen.
            Scene.Log($"PageGoNextLevel: pack {pack_id} is unknown; playing the next level");
            Navigation.GoPageLocationByParameters(5, 5, true, from);
        }
    }

    private void GoBackWhereStarted()
    {
        var pack = Content.GetPackData(pack_id);
        if (from == LevelOrigin.History && pack != null && Navigation.IsPageRegistered(Pages.History))
        {
            Navigation.GoPageHistoryBack(pack.w, pack.h);
        }
        else
        {
            if (from == LevelOrigin.History)
            {
                Scene.Log("PageGoNextLevel: the history page is not available; closing to the menu");
            }
            Navigation.GoPageMenu();
        }
    }

    public override void AfterHideAnimation()
    {
        if (GoOn())
        {
            Remove();
        }
    }

    public override void Remove() => Scene.Destroy(GameObject);

    public void Close() => Remove();

    /// <summary>Escape closes as the close button does; Enter plays the next level.</summary>
    public bool OnKey(string key)
    {
        switch (key)
        {
            case "Escape":
                CloseClick();
                return true;
            case "Enter":
                GoNextLevelClick();
                return true;
            default:
                return false;
        }
    }
}
