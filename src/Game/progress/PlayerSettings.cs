namespace Pairline.Game.Progress;

/// <summary>
/// The player's four settings, kept on the user record so that they are saved with it. Changing one saves
/// nothing: the caller saves the record.
/// </summary>
public sealed class PlayerSettings
{
    private readonly Func<UserData> user;

    /// <param name="user">The live user record.</param>
    public PlayerSettings(Func<UserData> user) => this.user = user;

    public bool IsAudioOn
    {
        get => user().isAudioOn;
        set => user().isAudioOn = value;
    }

    public bool IsColorblindOn
    {
        get => user().isColorblindOn;
        set => user().isColorblindOn = value;
    }

    public bool IsBlinkOn
    {
        get => user().isBlinkOn;
        set => user().isBlinkOn = value;
    }

    public bool IsTabletSwitchOn
    {
        get => user().isTabletSwitchOn;
        set => user().isTabletSwitchOn = value;
    }
}
