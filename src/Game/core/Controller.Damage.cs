using Pairline.Game.Platform;

namespace Pairline.Game.Core;

// Content that cannot be used: the damage page at start-up, and a toast for a level opened later.
public partial class Controller
{
    private bool startOnMenu;

    /// <summary>Shows the damage page (over the lifted curtain) with the problem as the log line says it.</summary>
    public void ShowContentDamage(string problem, bool canGoMenu)
    {
        pageRelocation?.HideIfShown();
        Go(Pages.Damage, new DamageRequest(problem, canGoMenu));
    }

    /// <summary>As <see cref="ShowContentDamage(string, bool)"/>, in the player's language.</summary>
    public void ShowContentDamage(Damage damage, bool canGoMenu)
    {
        pageRelocation?.HideIfShown();
        Go(Pages.Damage, new DamageRequest(damage.Problem, canGoMenu, damage.TextKey, damage.Args));
    }

    /// <summary>The damage page's menu button: the start goes on with the pack that could be read, on the menu.</summary>
    public void GoPageMenuAfterDamage()
    {
        startOnMenu = true;
        loader?.ContinueAfterDamage();
    }

    /// <summary>Ends the game, as closing the window does.</summary>
    public void QuitGame()
    {
        if (Platform.Get<IAppLifetime>() is { } lifetime)
        {
            lifetime.Quit();
        }
        else
        {
            Log("Quit: this platform cannot end the game from inside it.");
        }
    }

    public void NotificationLevelDamaged() => Feedback.ShowAlone("LevelDamaged", ["Achievements", "LevelDamaged"]);
}
