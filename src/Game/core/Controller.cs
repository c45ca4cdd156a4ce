using Pairline.Game.Content;
using Pairline.Game.Platform;
using Pairline.Game.Progress;
using Pairline.Game.Services;

namespace Pairline.Game.Core;

/// <summary>
/// The coordinator: runs the start-up, creates and removes every page, and carries every flow that
/// crosses pages. Split into partial files by concern.
/// </summary>
public partial class Controller : Common
{
    // Scene objects supplied by the scene.
    public GameObject? Main;
    public GameObject? Data;
    public GameObject? Audio;
    public Audio? audio;
    public GameObject? MobileNotificationsManager;
    public MobileNotificationsManager? mobileNotificationsManager;
    public GameObject? GooglePlay;
    public GooglePlay? googlePlay;
    public GameObject Canvas = null!;
    public GameObject Models = null!;

    // Templates of the permanent objects; an area that has not been built leaves its template unset.
    public Template? TemplateLayer;
    public Template? TemplateBlackout;
    public Template? TemplatePageRelocation;
    public Template? TemplateNotifications;
    public Template? TemplateSaver;
    public Template? TemplateLoader;
    public Template? TemplateRewardedVideo1;
    public Template? TemplateWindowReset;

    // What the controller created.
    public List<GameObject> Layers = new();
    public GameObject? Blackout;
    public GameObject? PageRelocation;
    public PageRelocation? pageRelocation;
    public GameObject? Notifications;
    public INotifications? notifications;
    public GameObject? Saver;
    public Saver? saver;
    public GameObject? Loader;
    public Loader? loader;
    public GameObject? RewardedVideo1;
    public Component? rewardedVideo1;

    /// <summary>The outside services (through the configuration component).</summary>
    public GamePlatform Platform => main.Platform;

    /// <summary>One diagnostic line to the scene's log.</summary>
    public void Log(string line) => Scene.Log(line);

    /// <summary>Makes an object from a template and gives its <see cref="Common"/> components the controller's model references.</summary>
    private GameObject InstantiateWithModels(Template template, GameObject parent)
    {
        var obj = Scene.Instantiate(template, parent);
        foreach (var c in obj.GetComponents<Common>())
        {
            GiveModelsTo(c);
        }
        return obj;
    }

    /// <summary>The controller's own object and itself as the coordinator; its configuration and state store.</summary>
    public void GiveModelsTo(Common c) => c.SetModels(main, data, this);
}
