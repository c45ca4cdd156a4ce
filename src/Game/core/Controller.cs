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
    public GameObject? Main { get; internal set; }
    public GameObject? Data { get; internal set; }
    public GameObject? Audio { get; internal set; }
    public Audio? audio { get; internal set; }
    public GameObject? MobileNotificationsManager { get; internal set; }
    private MobileNotificationsManager? mobileNotificationsManager;
    public GameObject? GooglePlay { get; internal set; }
    public GooglePlay? googlePlay { get; internal set; }
    public GameObject Canvas { get; internal set; } = null!;
    public GameObject Models { get; internal set; } = null!;

    // Templates of the permanent objects; an area that has not been built leaves its template unset.
    public Template? TemplateLayer { get; internal set; }
    public Template? TemplateBlackout { get; internal set; }
    public Template? TemplatePageRelocation { get; internal set; }
    public Template? TemplateNotifications { get; internal set; }
    public Template? TemplateSaver { get; internal set; }
    public Template? TemplateLoader { get; internal set; }
    public Template? TemplateRewardedVideo1 { get; internal set; }
    public Template? TemplateWindowReset { get; internal set; }

    // What the controller created.
    public List<GameObject> Layers { get; private set; } = new();
    public GameObject? Blackout { get; private set; }
    public GameObject? PageRelocation { get; private set; }
    public PageRelocation? pageRelocation { get; private set; }
    public GameObject? Notifications { get; private set; }
    public INotifications? notifications { get; internal set; }
    private GameObject? Saver;
    public Saver? saver { get; internal set; }
    private GameObject? Loader;
    public Loader? loader { get; internal set; }
    private GameObject? RewardedVideo1;
    private Component? rewardedVideo1;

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
