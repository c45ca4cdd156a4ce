using Pairline.Game.Core;

namespace Pairline.Game.Screens;

/// <summary>
/// The result page after a won level: title and stars by the stars earned, the moves and the record line.
/// Its buttons play the next level, replay the level, or close back to where the level was started;
/// each navigation plays a hide state first and the page removes itself after asking the controller.
/// </summary>
public class PageGoNextLevel : Common, IKeyHandler
{
    // Elements set by the template (all hidden at first but the moves line).
    public GameObject? Title1UI;
    public GameObject? Title2UI;
    public GameObject? Title3UI;
    public GameObject? Stars1UI;
    public GameObject? Stars2UI;
    public GameObject? Stars3UI;
    public GameObject? NewHighRecordUI;
    public GameObject? MovesUI;
    public GameObject? MovesBestUI;
    public GameObject? MovesPrevBestUI;

    // Creation values.
    public int pack_id;
    public int level_id;
    public int stars;
    public int starsBest;
    public int moves;
    public int movesBest;
    public bool isNext;
    public LevelOrigin from = LevelOrigin.Menu;

    public bool isNewHighRecord;
    public string afterHideAnimationType = "";
    public Animator anim = null!;

    public void SetPackID(int value) => pack_id = value;
    public void SetLevelID(int value) => level_id = value;
    public void SetStars(int value) => stars = value;
    public void SetStarsBest(int value) => starsBest = value;
    public void SetMoves(int value) => moves = value;
    public void SetMovesBest(int value) => movesBest = value;
    public void SetIsNext(bool value) => isNext = value;
    public void SetFrom(LevelOrigin value) => from = value;

    protected override void Start()
    {
        controller.SendPageVisit("go_next_level");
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
            movesText.Content = data.ParseText(movesText.Content, [moves, moves]);
        }
        if (!isNewHighRecord && bestText != null)
        {
            bestText.Content = data.ParseText(bestText.Content, [movesBest, movesBest]);
            MovesBestUI!.SetActive(true);
        }
        if (movesBest != 0 && moves < movesBest && prevBestText != null)
        {
            prevBestText.Content = data.ParseText(prevBestText.Content, [movesBest, movesBest]);
            MovesPrevBestUI!.SetActive(true);
        }
    }

    private void RenderStaticTexts(params Text?[] dynamic) => RenderFixedTexts(dynamic);

    /// <summary>Star <paramref name="number"/> comes into view: its sound, if the result has that star.</summary>
    public void PlayStar(int number)
    {
        if (number is >= 1 and <= 3 && stars >= number)
        {
            controller.AudioPlay(Sound.Star(number));
        }
    }

    /// <summary>The record mark comes into view.</summary>
    public void PlayRecord()
    {
        if (isNewHighRecord)
        {
            controller.AudioPlay(Sound.Record);
        }
    }

    private bool IsHiding() => anim.IsInState(AnimState.HideMin) || anim.IsInState(AnimState.HideMax);

    public void GoNextLevelClick()
    {
        if (IsHiding())
        {
            return;
        }
        PlayClickSounds();
        HideTutorialToast();
        Leave("LevelNext", "HideMin", withCurtain: true);
    }

    public void GoCurrLocationClick()
    {
        if (IsHiding())
        {
            return;
        }
        PlayClickSounds();
        if (level_id == 1)
        {
            // The tutorial level is not replayed from here.
            controller.ShowNotification("Tutorial", 0, 0, false, null);
            return;
        }
        Leave("LevelCurr", "HideMin", withCurtain: true);
    }

    public void CloseClick()
    {
        if (IsHiding())
        {
            return;
        }
        PlayClickSounds();
        HideTutorialToast();
        Leave("Close", "HideMax", withCurtain: false);
    }

    private void PlayClickSounds()
    {
        controller.AudioPlay(Sound.Click);
        controller.AudioPlay(Sound.Move);
    }

    private void HideTutorialToast()
    {
        if (level_id == 1)
        {
            controller.HideAnimNotification("Tutorial");
        }
    }

    /// <summary>Plays the page's hide state; where to go is decided when it ends.</summary>
    private void Leave(string afterHide, string hideState, bool withCurtain)
    {
        afterHideAnimationType = afterHide;
        anim.Play(hideState);
        if (withCurtain)
        {
            controller.AnimationShowPageRelocation();
        }
        else
        {
            // Fading out must not bare the finished level again on the way to another page.
            controller.RemovePageLocationWithCheck();
        }
    }

    /// <summary>Puts a short line about this result on the clipboard, and says so.</summary>
    public void ShareClick()
    {
        controller.AudioPlay(Sound.Click);
        if (controller.CopyToClipboard(GetShareText()))
        {
            controller.NotificationCopied();
        }
    }

    /// <summary>The game's name, the grid size, the level's number in its size, the stars and the moves.</summary>
    public string GetShareText()
    {
        var pack = data.GetPackData(pack_id);
        return data.ParseText("i18n.result.share",
            [pack?.w ?? 0, pack?.h ?? 0, data.GetNumberOfLevelByPackParameters(pack_id, level_id), stars, moves, moves]);
    }

    public void AfterHideAnimation()
    {
        var pack = data.GetPackData(pack_id);
        switch (afterHideAnimationType)
        {
            case "LevelCurr":
                controller.GoPageLocation(new LevelRequest(pack_id, level_id, isNext, from));
                break;
            case "LevelNext":
                if (pack != null)
                {
                    controller.GoPageLocationByParameters(pack.w, pack.h, isNext, from);
                }
                else
                {
                    // Without the pack's size only the player's next level can be chosen.
                    Scene.Log($"PageGoNextLevel: pack {pack_id} is unknown; playing the next level");
                    controller.GoPageLocationByParameters(5, 5, true, from);
                }
                break;
            case "Close":
                if (from == LevelOrigin.History && pack != null && controller.IsPageRegistered(Pages.History))
                {
                    controller.GoPageHistoryBack(pack.w, pack.h);
                }
                else
                {
                    if (from == LevelOrigin.History)
                    {
                        Scene.Log("PageGoNextLevel: the history page is not available; closing to the menu");
                    }
                    controller.GoPageMenu();
                }
                break;
            default:
                return;
        }
        Remove();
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
