/*
 * Handles the taps on the settings page and, through OnKey, the Escape key. Buttons and switches
 * hold the page and call its public click methods; a switch tap flips the value in Settings here,
 * and the switch reads it back through the GetUserIs methods while its runner slides. Leaving
 * takes two steps: GoBackClick or GoTutorialClick plays the Hide state, and AfterHideAnimation
 * later moves on and destroys the page, with isTutorial carrying the choice between them. Start
 * has to run first, since it fetches the animator that both steps use.
 */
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
    public GameObject? Store_GP { get; internal set; }
    public PageSettings_SwitchSoundBtn? SwitchSound { get; internal set; }
    public PageSettings_SwitchColorblindBtn? SwitchColorblind { get; internal set; }
    public PageSettings_SwitchBlinkBtn? SwitchBlink { get; internal set; }

    /// <summary>
    /// Set by GoTutorialClick before the hide starts and read by AfterHideAnimation, which has no
    /// other sign of why the page is closing.
    /// </summary>
    public bool isTutorial { get; private set; }

    protected override void Start()
    {
        Feedback.SendPageVisit("settings");
        Store_GP?.SetActive(true);
        anim = GetComponent<Animator>()!;
        RenderTexts();
    }

    private void RenderTexts() => RenderFixedTexts();

    private bool IsHiding() => anim.IsInState(AnimState.Hide);

    private void PlayClickMove()
    {
        Feedback.AudioPlay(Sound.Click);
        Feedback.AudioPlay(Sound.Move);
    }

    public void GoBackClick()
    {
        // Without this check a second tap, or Escape during the hide, would repeat the sounds and
        // play the state again.
        if (IsHiding())
        {
            return;
        }
        PlayClickMove();
        Feedback.HideAnimNotificationsExcept("Achievements");
        anim.Play(AnimState.Hide);
    }

    public override void AfterHideAnimation()
    {
        // Both exits end here: the tutorial asks for its level first, then shares the last two
        // calls with the plain way back.
        if (isTutorial)
        {
            Navigation.GoPageLocation(new LevelRequest(1, 1, false, LevelOrigin.Menu));
        }
        Navigation.ShowAllExcept("PageSettings");
        Remove();
    }

    public void GoTutorialClick()
    {
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.SettingTutorial);
        PlayClickMove();
        isTutorial = true;
        anim.Play(AnimState.Hide);
        Navigation.AnimationShowPageRelocation();
    }

    public void SwitchAudioClick()
    {
        // The new value is the opposite of the stored one, not of what the switch shows, so a
        // second tap in mid-slide restores the first value.
        var on = !Settings.IsAudioOn;
        Settings.IsAudioOn = on;
        Saving.Save();
        Feedback.ChangedIsAudioOn();
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.SettingAudio, new Dictionary<string, object> { ["status"] = on });
        // Heard only when the sound has just been switched on.
        Feedback.AudioPlay(Sound.Slide);
    }

    public void SwitchColorblindClick()
    {
        var on = !Settings.IsColorblindOn;
        Settings.IsColorblindOn = on;
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.SettingColorblind, new Dictionary<string, object> { ["status"] = on });
        Feedback.AudioPlay(Sound.Slide);
        Saving.Save();
        // Comes after the assignment, so code that reads Settings during this call finds the new
        // value.
        Navigation.ShowHideColorblindInPageLocation();
    }

    public void SwitchBlinkClick()
    {
        var on = !Settings.IsBlinkOn;
        Settings.IsBlinkOn = on;
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.SettingBlink, new Dictionary<string, object> { ["status"] = on });
        Feedback.AudioPlay(Sound.Slide);
        Saving.Save();
        Navigation.ChangeIsBlinkOn();
    }

    public void SocialClick()
    {
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.SettingGP);
        Feedback.AudioPlay(Sound.Click);
        Social.SignInOrShowAchievements();
    }

    public void FBClick()
    {
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.SettingFB);
        Feedback.AudioPlay(Sound.Click);
        Links.GoFacebook();
    }

    public void GoWindowResetClick()
    {
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.SettingReset);
        PlayClickMove();
        Navigation.GoWindowReset();
    }

    /// <summary>
    /// The switches call these again on each tick of a slide, so the runner's direction follows the
    /// stored value even if it changes on the way.
    /// </summary>
    public bool GetUserIsAudioOn() => Settings.IsAudioOn;
    public bool GetUserIsColorblindOn() => Settings.IsColorblindOn;
    public bool GetUserIsBlinkOn() => Settings.IsBlinkOn;

    public override void Remove() => Scene.Destroy(GameObject);

    /// <summary>Escape goes back; Enter changes nothing here.</summary>
    public bool OnKey(string key)
    {
        if (key == "Escape")
        {
            // The result is true even when the page is already hiding and GoBackClick does
            // nothing.
            GoBackClick();
            return true;
        }
        return false;
    }

    /// <summary>
    /// A switch that the template did not set gives a null entry.
    /// </summary>
    public JsonObject DumpState() => new()
    {
        ["sound"] = SwitchSound?.DumpState(),
        ["colorblind"] = SwitchColorblind?.DumpState(),
        ["blink"] = SwitchBlink?.DumpState(),
        ["isTutorial"] = isTutorial,
    };
}
