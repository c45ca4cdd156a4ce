using Pairline.Game.Core;

namespace Pairline.Game.Screens;

/// <summary>
/// The main button or a size button. A short tap plays a level; a hold of 0.8 s (once the player has a
/// completed level) opens the size choice while the finger is still down, and the lift then does nothing.
/// </summary>
public class PageMenu_GoPageLocationByParametersBtn : PageButton<PageMenu>
{
    public int w { get; internal set; }
    public int h { get; internal set; }
    public bool isNext { get; internal set; }
    private int levelsAmount;
    private bool isTimerPressingOn;
    private float timerPressing;
    private bool isStartLevel;
    public bool isActivePressed { get; private set; }

    /// <summary>The main button's ring that fills over the hold (null on the size buttons).</summary>
    public Image? HoldRingUI { get; internal set; }

    /// <summary>A press shorter than this shows no ring: a tap should not flash one.</summary>
    public const float HoldRingDelay = 0.12f;

    // The frame of the press adds no time: the hold is measured from the press on.
    private long pressedFrame = -1;

    // A size with no levels left opens the shop, as the shop button does.
    protected override PageKind? TargetPage => isStartLevel && levelsAmount == 0 && !isNext ? Pages.Shop : null;

    protected override void Start()
    {
        base.Start();
        levelsAmount = page.GetQueueParametersLevelsIDLength(w, h);
    }

    public override bool OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        isStartLevel = true;
        isTimerPressingOn = true;
        timerPressing = 0;
        pressedFrame = Scene.FrameCount;
        return true;
    }

    // A hold counts time and fills its ring in every frame.
    protected override double UpdateDue => isTimerPressingOn && !isActivePressed ? Scene.Time : Never;

    protected override void Tick(float deltaTime)
    {
        StepHold(deltaTime);
        RenderHoldRing();
    }

    private void StepHold(float deltaTime)
    {
        if (!isTimerPressingOn || isActivePressed || !page.isCanPressMainBtn)
        {
            return;
        }
        if (Scene.FrameCount != pressedFrame)
        {
            timerPressing += deltaTime;
        }
        // A small tolerance: frame times summed in floats fall a hair short of an exact 0.8.
        if (timerPressing >= page.timerPressingForShowPressedUI - 1e-4f)
        {
            isStartLevel = false;
            isActivePressed = true;
            isTimerPressingOn = false;
            page.ShowPressedUI();
        }
    }

    /// <summary>The ring shows how far the hold has come: clockwise from the top, full at the moment the choice opens.</summary>
    private void RenderHoldRing()
    {
        if (HoldRingUI == null)
        {
            return;
        }
        var holding = isTimerPressingOn && !isActivePressed && page.isCanPressMainBtn && timerPressing >= HoldRingDelay;
        HoldRingUI.GameObject.SetActive(holding);
        if (holding)
        {
            var progress = Math.Clamp(timerPressing / page.timerPressingForShowPressedUI, 0, 1);
            HoldRingUI.StartAngle = 90 - 360 * progress;
            HoldRingUI.EndAngle = 90;
        }
    }

    protected override void Click()
    {
        isTimerPressingOn = false;
        if (!isStartLevel)
        {
            return;
        }
        if (page.GetIsNeedUpdateLevelsIDLength(w))
        {
            levelsAmount = page.GetQueueParametersLevelsIDLength(w, h);
            page.SetIsNeedUpdateLevelsIDLength(false, w);
        }
        if (levelsAmount == 0 && !isNext)
        {
            page.GoPageShopClick();
            return;
        }
        page.GoPageLocationByParametersClick(w, h, isNext);
    }

    protected override void Cancel()
    {
        isTimerPressingOn = false;
        isStartLevel = false;
    }

    /// <summary>A press and an immediate lift (the keyboard's Enter).</summary>
    public void Tap()
    {
        isStartLevel = true;
        Click();
    }

    // A key has no press before its lift: it is a whole tap, never a hold.
    public override void PressByKey()
    {
        isStartLevel = true;
        Lift();
    }
}

public class PageMenu_GoPageShopBtn : PageButton<PageMenu>
{
    protected override PageKind? TargetPage => Pages.Shop;
    protected override void Click() => page.GoPageShopClick();
}

public class PageMenu_GoPageHistoryBtn : PageButton<PageMenu>
{
    protected override PageKind? TargetPage => Pages.History;
    protected override void Click() => page.GoWindowHistoryClick();
}

public class PageMenu_GoPageSettingsBtn : PageButton<PageMenu>
{
    protected override PageKind? TargetPage => Pages.Settings;
    protected override void Click() => page.GoWindowSettingsClick();
}

public class PageMenu_GoPageAchievementsBtn : PageButton<PageMenu>
{
    protected override PageKind? TargetPage => Pages.Achievements;
    protected override void Click() => page.GoPageAchievementsClick();
}

/// <summary>Opens the size choice, as holding the main button does.</summary>
public class PageMenu_ShowSizeChoiceBtn : PageButton<PageMenu>
{
    protected override void Click() => page.ShowSizeChoiceClick();
}

public class PageMenu_GoPageRateBtn : PageButton<PageMenu>
{
    protected override PageKind? TargetPage => Pages.Rate;
    protected override void Click() => page.GoPageRateClick();
}

public class PageMenu_GoSupportBtn : PageButton<PageMenu>
{
    protected override void Click() => page.GoSupportClick();
}

public class PageMenu_TabletSwitchBtn : PageButton<PageMenu>
{
    protected override void Click() => page.TabletSwitchClick();
}
