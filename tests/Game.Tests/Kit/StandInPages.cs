/*
 * Fills a Controller with substitute pages and a reset window for tests, so that navigation can be
 * exercised without the real page templates. RegisterAll walks Pages.All, builds a template for
 * each chosen kind and hands it to Register, which passes it on to the controller with a callback
 * that stores the request on the page. The page then records in public fields what it saw and
 * received, for a test to read afterwards.
 */
using System.Numerics;
using Pairline.Engine;
using Pairline.Game.Core;

namespace Pairline.Game.Tests;

/// <summary>Registers a stand-in component for any page kind, keeping the request it is made with.</summary>
internal static class StandInPages
{
    /// <summary>
    /// Tries the known request types in turn, because RegisterPage needs the typed kind. One
    /// callback taking object fits them all, since Action is contravariant for reference types; a
    /// kind with a new request type needs its own case here or it throws.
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
            case PageKind<DamageRequest> k: c.RegisterPage(k, template, keep); break;
            default: throw new ArgumentException($"no stand-in for the requests of {kind}");
        }
    }
}

/// <summary>A page for tests: keeps its request and what it saw at its creation step; takes touches.</summary>
internal sealed class StandInPage : Common, IPointerDownHandler, IUpdateScreens
{
    public int ScreenUpdates;

    public void UpdateScreens() => ScreenUpdates++;

    public object? Request;
    public object? RequestAtStart;
    public bool ModelsAtStart;
    public int Touches;

    /// <summary>
    /// Copies the state at this moment, so a test can tell a request or model that was already
    /// there from one set later.
    /// </summary>
    protected override void Start()
    {
        RequestAtStart = Request;
        ModelsAtStart = controller != null && data != null && main != null;
    }

    public bool OnPointerDown(PointerEvent e)
    {
        Touches++;
        return true;
    }

    public static Template Template(string name) => new(name, root =>
    {
        root.AddComponent<RectTransform>().Size = new Vector2(1080, 1920);
        root.AddComponent<StandInPage>();
        root.AddComponent<TouchArea>();
    });

    /// <summary>
    /// With no names every kind is registered; a name that matches no kind is passed over silently.
    /// </summary>
    public static void RegisterAll(Controller c, params string[] names)
    {
        foreach (var kind in Pages.All.Where(k => names.Length == 0 || names.Contains(k.Name)))
        {
            StandInPages.Register<StandInPage>(c, kind, Template(kind), (p, request) => p.Request = request);
        }
    }
}

/// <summary>A reset window for tests: closing does what the real one does.</summary>
internal sealed class TestWindow : Common
{
    public void Close()
    {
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
