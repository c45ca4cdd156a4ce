/*
 * Supplies test doubles for pages, the reset window, the toast manager and the games-service
 * account. A test calls TestPage.RegisterAll on a controller, which picks kinds from Pages.All and
 * passes each to StandInPages.Register with a template and a callback that stores the request on
 * the page. The templates add the doubles as components, so the doubles work with the inherited
 * controller and data. Tests then read the public counters and lists to see what happened.
 */
using System.Numerics;
using Pairline.Engine;
using Pairline.Game.Core;

namespace Pairline.Game.Tests.Core;

/// <summary>Registers a stand-in component for any page kind, keeping the request it is made with.</summary>
internal static class StandInPages
{
    /// <summary>
    /// RegisterPage takes the typed kind, so each case recovers the request type that the plain
    /// PageKind parameter has lost. A kind with a request type not listed here throws at
    /// registration, so a new request type needs its own case.
    /// </summary>
    public static void Register<TPage>(Controller c, PageKind kind, Template template, Action<TPage, object> keep) where TPage : Common
    {
        switch ((object)kind) // not on the name it converts to
        {
            case PageKind<NoRequest> k: c.RegisterPage(k, template, keep); break;
            case PageKind<LevelRequest> k: c.RegisterPage(k, template, keep); break;
            case PageKind<ResultRequest> k: c.RegisterPage(k, template, keep); break;
            case PageKind<HistoryRequest> k: c.RegisterPage(k, template, keep); break;
            case PageKind<ShopRequest> k: c.RegisterPage(k, template, keep); break;
            case PageKind<AchievementsRequest> k: c.RegisterPage(k, template, keep); break;
            case PageKind<RateRequest> k: c.RegisterPage(k, template, keep); break;
            default: throw new ArgumentException($"no stand-in for the requests of {kind}");
        }
    }
}

/// <summary>A page for tests: keeps its request and what it saw at its creation step; takes touches.</summary>
internal sealed class TestPage : Common, IPointerDownHandler, IUpdateScreens
{
    public int ScreenUpdates;

    public void UpdateScreens() => ScreenUpdates++;

    public object? Request;
    /// <summary>
    /// Copied from Request when Start runs, so a test can tell a request delivered before the
    /// creation step from one that came later and shows only in Request.
    /// </summary>
    public object? RequestAtStart;
    public bool ModelsAtStart;
    public int Touches;

    protected override void Start()
    {
        RequestAtStart = Request;
        // True only if all three models are set and the Controller object is the one the
        // controller component belongs to.
        ModelsAtStart = controller != null && data != null && main != null && Controller == controller.GameObject;
    }

    public bool OnPointerDown(PointerEvent e)
    {
        Touches++;
        return true;
    }

    public static Template Template(string name) => new(name, root =>
    {
        root.AddComponent<RectTransform>().Size = new Vector2(1080, 1920);
        root.AddComponent<TestPage>();
        root.AddComponent<TouchArea>();
    });

    public static void RegisterAll(Controller c, params string[] names)
    {
        // With no names every kind is registered; otherwise only exact matches are, and a name
        // that matches no kind is passed over silently.
        foreach (var kind in Pages.All.Where(k => names.Length == 0 || names.Contains(k.Name)))
        {
            StandInPages.Register<TestPage>(c, kind, Template(kind), (p, request) => p.Request = request);
        }
    }
}

/// <summary>A reset window for tests: closing does what the real one does.</summary>
internal sealed class TestWindow : Common
{
    public void Close()
    {
        // The window count and the controller's entry are both updated before Remove is called.
        // The controller knows the window as "Reset", while its template is named "WindowReset".
        data.DecrementWindowsSize(1);
        controller.RemoveWindow("Reset");
        Remove();
    }

    public static Template Template() => new("WindowReset", root =>
    {
        root.AddComponent<RectTransform>().Size = new Vector2(800, 600);
        root.AddComponent<TestWindow>();
        root.AddComponent<TouchArea>();
    });
}

/// <summary>A toast manager for tests: keeps the kinds on screen and every call.</summary>
internal sealed class TestNotifications : Common, INotifications
{
    public List<string> OnScreen { get; } = new();
    public List<string> Calls { get; } = new();

    /// <summary>
    /// An exact name spares one kind, while "Achievements" spares by prefix: "AchievementsTime"
    /// stays when excepts holds "Achievements".
    /// </summary>
    private static bool Spared(string kind, string[] excepts) =>
        excepts.Contains(kind) || (kind.StartsWith("Achievements", StringComparison.Ordinal) && excepts.Contains("Achievements"));

    public void Show(string type, int parameter1, int parameter2, bool parameter3, Action? callback)
    {
        // Repeated shows are each logged, but a kind stands in OnScreen once and keeps its place.
        // The callback is dropped, never invoked.
        Calls.Add("show " + type);
        if (!OnScreen.Contains(type))
        {
            OnScreen.Add(type);
        }
    }

    public void Hide(string type) => OnScreen.Remove(type);
    public void HideAll() => OnScreen.Clear();
    public void HideAllExcept(string except) => HideAllExcept([except]);
    /// <summary>
    /// Survivors keep their order, and an empty excepts array clears the list.
    /// </summary>
    public void HideAllExcept(string[] excepts) => OnScreen.RemoveAll(k => !Spared(k, excepts));
    /// <summary>
    /// The animated forms act at once, so a test needs no extra frames to see the result.
    /// </summary>
    public void HideAnim(string type) => Hide(type);
    public void HideAllAnim() => HideAll();
    public void HideAllAnimExcept(string except) => HideAllExcept(except);
    public void HideAllAnimExcept(string[] excepts) => HideAllExcept(excepts);

    public System.Text.Json.Nodes.JsonNode DumpState() => new System.Text.Json.Nodes.JsonArray(OnScreen.Select(k => (System.Text.Json.Nodes.JsonNode?)k).ToArray());

    public static Template Template() => new("Notifications", root => root.AddComponent<TestNotifications>());
}

/// <summary>A games-service account for tests that records what it was asked.</summary>
internal sealed class TestGooglePlay : Pairline.Game.Progress.GooglePlay
{
    public List<string> Calls { get; } = new();
    public override void Activate() => Calls.Add("Activate");
    public override void SignIn(bool isSilent) => Calls.Add("SignIn");
}
