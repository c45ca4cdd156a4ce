using System.Numerics;
using System.Text.Json.Nodes;
using Pairline.Game.Core;

namespace Pairline.Game.Screens;

/// <summary>
/// An on/off switch of the settings page: a track and a round runner. A tap flips the setting through the
/// page, and the runner slides at 600 units a second toward +30 (on) or -30 (off); a tap during the slide
/// sends it back from where it is. The on and off looks are set when it arrives.
/// </summary>
public abstract class PageSettingsSwitch : PageButton<PageSettings>
{
    public const float Travel = 30;
    public const float SpeedFactor = 20;

    public GameObject? BgOn { get; internal set; }
    public GameObject? BgOff { get; internal set; }
    public GameObject? RunnerOn { get; internal set; }
    public GameObject? RunnerOff { get; internal set; }
    public GameObject? Runner { get; internal set; }

    private float position;
    public bool isAnim { get; private set; }

    /// <summary>Name of the setting in the state dump.</summary>
    protected abstract string SettingName { get; }

    /// <summary>Reads the stored setting through the page (and keeps the switch's copy of it).</summary>
    protected abstract bool ReadSetting();

    /// <summary>The page's operation that flips the setting.</summary>
    protected abstract void FlipSetting();

    protected override void Start()
    {
        base.Start();
        Render();
    }

    public void Render()
    {
        var on = ReadSetting();
        position = on ? Travel : -Travel;
        RenderLooks(on);
        SetRunnerX(position);
    }

    private void RenderLooks(bool on)
    {
        BgOff?.SetActive(!on);
        RunnerOff?.SetActive(!on);
        BgOn?.SetActive(on);
        RunnerOn?.SetActive(on);
    }

    protected override void Click()
    {
        FlipSetting();
        isAnim = true;
    }

    protected override double UpdateDue => isAnim ? Scene.Time : Never;

    protected override void Tick(float deltaTime)
    {
        if (!isAnim || Runner == null)
        {
            return;
        }
        var on = ReadSetting();
        position = on ? Travel : -Travel;
        var x = Runner.LocalPosition.X + deltaTime * position * SpeedFactor;
        if ((on && x > Travel) || (!on && x < -Travel))
        {
            isAnim = false;
            RenderLooks(on);
            x = position;
        }
        SetRunnerX(x);
    }

    private void SetRunnerX(float x)
    {
        if (Runner != null)
        {
            Runner.LocalPosition = new Vector3(x, 0, Runner.LocalPosition.Z);
        }
    }

    public float RunnerX => Runner?.LocalPosition.X ?? 0;

    public JsonObject DumpState() => new()
    {
        [SettingName] = ReadSetting(),
        ["x"] = RunnerX,
        ["isAnim"] = isAnim,
    };
}

public class PageSettings_SwitchSoundBtn : PageSettingsSwitch
{
    private bool isAudioOn;
    protected override string SettingName => "isAudioOn";
    protected override bool ReadSetting() => isAudioOn = page.GetUserIsAudioOn();
    protected override void FlipSetting() => page.SwitchAudioClick();
}

public class PageSettings_SwitchColorblindBtn : PageSettingsSwitch
{
    private bool isColorblindOn;
    protected override string SettingName => "isColorblindOn";
    protected override bool ReadSetting() => isColorblindOn = page.GetUserIsColorblindOn();
    protected override void FlipSetting() => page.SwitchColorblindClick();
}

public class PageSettings_SwitchBlinkBtn : PageSettingsSwitch
{
    private bool isBlinkOn;
    protected override string SettingName => "isBlinkOn";
    protected override bool ReadSetting() => isBlinkOn = page.GetUserIsBlinkOn();
    protected override void FlipSetting() => page.SwitchBlinkClick();
}

public class PageSettings_GoBackBtn : PageButton<PageSettings>
{
    protected override void Click() => page.GoBackClick();
}

public class PageSettings_GoTutorialBtn : PageButton<PageSettings>
{
    protected override void Click() => page.GoTutorialClick();
}

public class PageSettings_Social : PageButton<PageSettings>
{
    protected override void Click() => page.SocialClick();
}

public class PageSettings_FB : PageButton<PageSettings>
{
    protected override void Click() => page.FBClick();
}

public class PageSettings_GoWindowResetBtn : PageButton<PageSettings>
{
    protected override void Click() => page.GoWindowResetClick();
}
