using System.Text.Json.Nodes;
using Pairline.Game.Core;
using Pairline.Game.Services;

namespace Pairline.Game.Screens;

/// <summary>
/// The settings page over the menu or a level: three switches stored in the user record (sound,
/// colour-blind letters, blinking), the tutorial, the games service, the social page and the reset window.
/// Every switch saves at once and tells whoever shows the setting. Leaves after its "Hide" state.
/// </summary>
public class PageSettings : Page<NoRequest>, IKeyHandler
{
    // Set by the template.
    public GameObject? Store_GP;
    public PageSettings_SwitchSoundBtn? SwitchSound;
    public PageSettings_SwitchColorblindBtn? SwitchColorblind;
    public PageSettings_SwitchBlinkBtn? SwitchBlink;

    public bool isTutorial;

    protected override void Start()
    {
        controller.SendPageVisit("settings");
        Store_GP?.SetActive(true);
        anim = GetComponent<Animator>()!;
        RenderTexts();
    }

    private void RenderTexts() => RenderFixedTexts();

    private bool IsHiding() => anim.IsInState(AnimState.Hide);

    private void PlayClickMove()
    {
        controller.AudioPlay(Sound.Click);
        controller.AudioPlay(Sound.Move);
    }

    public void GoBackClick()
    {
        if (IsHiding())
        {
            return;
        }
        PlayClickMove();
        controller.HideAnimNotificationsExcept("Achievements");
        anim.Play(AnimState.Hide);
    }

    public override void AfterHideAnimation()
    {
        if (isTutorial)
        {
            controller.GoPageLocation(new LevelRequest(1, 1, false, LevelOrigin.Menu));
        }
        controller.ShowAllExcept("PageSettings");
        Remove();
    }

    public void GoTutorialClick()
    {
        controller.SendAnalyticsCustomEvent(AnalyticsEvent.SettingTutorial);
        PlayClickMove();
        isTutorial = true;
        anim.Play(AnimState.Hide);
        controller.AnimationShowPageRelocation();
    }

    public void SwitchAudioClick()
    {
        var on = !Settings.IsAudioOn;
        Settings.IsAudioOn = on;
        controller.SaveUser();
        controller.ChangedIsAudioOn();
        controller.SendAnalyticsCustomEvent(AnalyticsEvent.SettingAudio, new Dictionary<string, object> { ["status"] = on });
        // Heard only when the sound has just been switched on.
        controller.AudioPlay(Sound.Slide);
    }

    public void SwitchColorblindClick()
    {
        var on = !Settings.IsColorblindOn;
        Settings.IsColorblindOn = on;
        controller.SendAnalyticsCustomEvent(AnalyticsEvent.SettingColorblind, new Dictionary<string, object> { ["status"] = on });
        controller.AudioPlay(Sound.Slide);
        controller.SaveUser();
        controller.ShowHideColorblindInPageLocation();
    }

    public void SwitchBlinkClick()
    {
        var on = !Settings.IsBlinkOn;
        Settings.IsBlinkOn = on;
        controller.SendAnalyticsCustomEvent(AnalyticsEvent.SettingBlink, new Dictionary<string, object> { ["status"] = on });
        controller.AudioPlay(Sound.Slide);
        controller.SaveUser();
        controller.ChangeIsBlinkOn();
    }

    public void SocialClick()
    {
        controller.SendAnalyticsCustomEvent(AnalyticsEvent.SettingGP);
        controller.AudioPlay(Sound.Click);
        controller.Social_SignInOrShowAchievements();
    }

    public void FBClick()
    {
        controller.SendAnalyticsCustomEvent(AnalyticsEvent.SettingFB);
        controller.AudioPlay(Sound.Click);
        controller.GoFacebook();
    }

    public void GoWindowResetClick()
    {
        controller.SendAnalyticsCustomEvent(AnalyticsEvent.SettingReset);
        PlayClickMove();
        controller.GoWindowReset();
    }

    public bool GetUserIsAudioOn() => Settings.IsAudioOn;
    public bool GetUserIsColorblindOn() => Settings.IsColorblindOn;
    public bool GetUserIsBlinkOn() => Settings.IsBlinkOn;

    public override void Remove() => Scene.Destroy(GameObject);

    /// <summary>Escape goes back; Enter changes nothing here.</summary>
    public bool OnKey(string key)
    {
        if (key == "Escape")
        {
            GoBackClick();
            return true;
        }
        return false;
    }

    public JsonObject DumpState() => new()
    {
        ["sound"] = SwitchSound?.DumpState(),
        ["colorblind"] = SwitchColorblind?.DumpState(),
        ["blink"] = SwitchBlink?.DumpState(),
        ["isTutorial"] = isTutorial,
    };
}
