namespace Pairline.Game.Progress;

/// <summary>
/// The games-service account. Until the games service is built the player is never signed in, so
/// every gate of the controller's Social_ operations stays closed.
/// </summary>
public partial class GooglePlay : Component
{
    public bool isSignedIn;

    public bool IsSignedIn() => isSignedIn;

    public virtual void Activate()
    {
    }

    public virtual void SignIn(bool isSilent)
    {
    }

    public virtual void ShowAchievements()
    {
    }

    public virtual void AddAchievement(int achievement_index)
    {
    }

    public virtual void Save()
    {
    }

    public virtual void Load()
    {
    }
}
