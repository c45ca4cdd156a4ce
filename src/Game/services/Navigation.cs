using System.Text.Json.Nodes;
using Pairline.Game.Core;

namespace Pairline.Game.Services;

/// <summary>
/// The page stack, the curtain and the reset window: one slot per page kind, one generic <see cref="Go{TRequest}"/>,
/// the named ways to each page, and the relays to the level page. What opening a level, the shop or the window
/// needs from the rest of the game (the pack's level file, the reminders, the network) comes in as functions.
/// </summary>
public sealed class Navigation(Func<Scene> scene, Func<Main> main, Func<IReadOnlyList<GameObject>> layers,
    Action<Common> giveModels, Func<PageRelocation?> curtain, Navigation.LevelOpening levelOpening, Action shopOpened,
    Navigation.Window window, Action<string> log)
{
    /// <summary>
    /// What opening a level needs: the content (whether its pack's file is read, the level's decoded content),
    /// the loader (which reads the file and opens the level again once it is in), what runs as each level
    /// opens, and the choice of a level by size (the progression rules), which then opens it.
    /// </summary>
    public sealed record LevelOpening(Func<Content.ContentStore> Content, Func<Content.Loader?> Loader, Action BeforeLevel,
        Action<int, int, bool, LevelOrigin> OpenChosen);

    /// <summary>The reset window's template, the blackout behind it, and the count of windows open.</summary>
    public sealed record Window(Func<Template?> Template, Func<GameObject?> Blackout, Func<Progress.Session> Session);

    private readonly Dictionary<string, PageSlot> slots = new(StringComparer.Ordinal)
    {
        [Pages.Menu] = new(Pages.Menu, m => m.layerPageMenu),
        [Pages.Shop] = new(Pages.Shop, m => m.layerPageShop),
        [Pages.Location] = new(Pages.Location, m => m.layerPageLocation),
        [Pages.GoNextLevel] = new(Pages.GoNextLevel, m => m.layerPageGoNextLevel),
        [Pages.History] = new(Pages.History, m => m.layerPageHistory),
        [Pages.Settings] = new(Pages.Settings, m => m.layerPageSettings),
        [Pages.Achievements] = new(Pages.Achievements, m => m.layerPageAchievements),
        [Pages.Rate] = new(Pages.Rate, m => m.layerPageRate),
        [Pages.Damage] = new(Pages.Damage, m => m.layerPageMenu),
    };

    /// <summary>The layers the pages and the permanent objects lie on, back to front.</summary>
    public IReadOnlyList<GameObject> Layers => layers();

    // ---- registration and lookup ----

    /// <summary>
    /// Gives a page its template. <typeparamref name="TPage"/> is the page component on the template's root;
    /// <paramref name="setRequest"/> hands the page its request before the page's creation step runs.
    /// </summary>
    public void RegisterPage<TPage, TRequest>(PageKind<TRequest> page, Template template, Action<TPage, TRequest> setRequest)
        where TPage : Common where TRequest : class =>
        GetPageSlot(page).Register(template, setRequest);

    /// <summary>Gives a page its template; the page keeps its request.</summary>
    public void RegisterPage<TPage, TRequest>(PageKind<TRequest> page, Template template)
        where TPage : Page<TRequest> where TRequest : class =>
        GetPageSlot(page).Register<TPage, TRequest>(template, null);

    /// <summary>Gives a page that needs no request its template.</summary>
    public void RegisterPage<TPage>(PageKind<NoRequest> page, Template template) where TPage : Common =>
        GetPageSlot(page).Register<TPage, NoRequest>(template, null);

    public PageSlot GetPageSlot(string name) =>
        slots.TryGetValue(name, out var slot) ? slot : throw new ArgumentException($"\"{name}\" is not a page", nameof(name));

    public bool IsPageRegistered(string name) => slots.TryGetValue(name, out var slot) && slot.IsRegistered;

    /// <summary>The page's component while the page exists, else null.</summary>
    public T? GetPage<T>(string name) where T : class
    {
        var slot = GetPageSlot(name);
        return slot.Exists ? slot.Component as T : null;
    }

    /// <summary>The pages that exist now, in page order.</summary>
    public IEnumerable<PageSlot> ExistingPages() => Pages.Names.Select(GetPageSlot).Where(s => s.Exists);

    // ---- making and going ----

    /// <summary>Makes the page from its template, gives it the model references and its request, and places
    /// it on its layer. A page no area has registered yet is not made.</summary>
    public GameObject? CreatePage(PageRequest next)
    {
        var page = next.Page;
        var slot = GetPageSlot(page);
        if (slot.Template == null || slot.ComponentType == null)
        {
            log($"page {page} is not available yet");
            return null;
        }
        var layer = slot.Layer(main());
        var parent = layers()[layer];
        var obj = scene().Instantiate(slot.Template, parent);
        var component = obj.GetComponents<Common>().FirstOrDefault(c => slot.ComponentType.IsInstanceOfType(c));
        if (component == null)
        {
            log($"page {page}: its template has no {slot.ComponentType.Name} component");
            scene().Destroy(obj);
            return null;
        }
        foreach (var c in obj.GetComponents<Common>())
        {
            giveModels(c);
        }
        if (component is Page made)
        {
            made.MadeWith = next.Request;
        }
        else
        {
            slot.ApplyRequest(component, next.Request); // a stand-in page with a setter of its own
        }
        Common.Place(obj, 0, 0, layer, page, parent);
        slot.Object = obj;
        slot.Component = component;
        slot.Request = next.Request;
        return obj;
    }

    /// <summary>
    /// Goes to a page: makes it with its request and then, as its slot says, removes every other page (a
    /// replacing page, whose own earlier copy goes first) or hides them (an overlay, which shows them again when
    /// it closes). False, with a log line, when no area has registered the page.
    /// </summary>
    public bool Go<TRequest>(PageKind<TRequest> page, TRequest request) where TRequest : class =>
        Go(new PageRequest<TRequest>(page, request));

    /// <inheritdoc cref="Go{TRequest}"/>
    public bool Go(PageRequest next)
    {
        var page = next.Page;
        if (!CanGo(page, "Go" + page.Name))
        {
            return false;
        }
        if (page.Cover == PageCover.Replaces)
        {
            // An earlier copy still there (one that hid itself to leave) would stay behind the new one and take keys.
            RemovePageWithCheck(page);
        }
        if (next.Request is LevelRequest level)
        {
            // A level opens once its pack's file is read; otherwise the file is read and the level opened from there.
            var content = levelOpening.Content();
            if (!content.IsLoadedPack(level.PackId))
            {
                if (levelOpening.Loader() is { } loader)
                {
                    loader.LoadLevelsDataMore(level);
                }
                else
                {
                    log($"{nameof(GoPageLocation)}: no loader to read pack {level.PackId}");
                }
                return true;
            }
            if (level.Decoded == null) // found here once for every way in that did not bring it
            {
                next = new PageRequest<LevelRequest>(Pages.Location, level with { Decoded = content.GetLevelData(level.LevelId) });
            }
            levelOpening.BeforeLevel();
        }
        CreatePage(next);
        if (page.Cover == PageCover.Replaces)
        {
            RemoveAllExcept(page);
        }
        else
        {
            HideAllExcept(page);
        }
        return true;
    }

    public bool Go(PageKind<NoRequest> page) => Go(page, NoRequest.Value);

    /// <summary>True when the page can be made; otherwise logs one line naming the navigation.</summary>
    private bool CanGo(string name, string operation)
    {
        if (IsPageRegistered(name))
        {
            return true;
        }
        log($"{operation}: page {name} is not available yet");
        return false;
    }

    public bool CheckPage(string name) => GetPageSlot(name).Exists;

    public void ShowPage(string name) => GetPageSlot(name).Object?.SetActive(true);

    public void HidePage(string name) => GetPageSlot(name).Object?.SetActive(false);

    /// <summary>Destroys the page through its component's own Remove (which some pages override).</summary>
    public void RemovePage(string name)
    {
        var slot = GetPageSlot(name);
        if (slot.Component != null)
        {
            slot.Component.Remove();
        }
        else
        {
            scene().Destroy(slot.Object);
        }
    }

    public void RemovePageWithCheck(string name)
    {
        if (CheckPage(name))
        {
            RemovePage(name);
        }
    }

    // The all-except operations: pages in page order, only those that exist.
    public void ShowAllExcept(string except) => ForEachExistingExcept([except], ShowPage);

    public void HideAllExcept(string except) => ForEachExistingExcept([except], HidePage);

    public void ShowAllExcept(IReadOnlyCollection<string> excepts) => ForEachExistingExcept(excepts, ShowPage);

    public void HideAllExcept(IReadOnlyCollection<string> excepts) => ForEachExistingExcept(excepts, HidePage);

    public void RemoveAllExcept(string except) => ForEachExistingExcept([except], RemovePage);

    private void ForEachExistingExcept(IReadOnlyCollection<string> excepts, Action<string> act)
    {
        foreach (var name in Pages.Names)
        {
            if (CheckPage(name) && !excepts.Contains(name))
            {
                act(name);
            }
        }
    }

    // ---- the named ways ----

    public void GoPageMenu() => Go(Pages.Menu);

    public void GoPageShop(string startTab)
    {
        if (Go(Pages.Shop, new ShopRequest(startTab)))
        {
            shopOpened();
        }
    }

    /// <summary>Opens a level, reading its pack's level file first when it has not been read.</summary>
    public void GoPageLocation(LevelRequest request) => Go(Pages.Location, request);

    /// <summary>Opens the next level to play (isNext) or a new level of size w x h, as the progression rules choose it.</summary>
    public void GoPageLocationByParameters(int w, int h, bool isNext, LevelOrigin from) => levelOpening.OpenChosen(w, h, isNext, from);

    /// <summary>
    /// The result page replaces every page but the finished level, which stays beneath its panel until the
    /// player leaves the result (every way out of it replaces the screen, and the level goes then).
    /// </summary>
    public void GoPageGoNextLevel(ResultRequest request)
    {
        if (!CanGo(Pages.GoNextLevel, "GoPageGoNextLevel"))
        {
            return;
        }
        RemovePageWithCheck(Pages.GoNextLevel);
        CreatePage(new PageRequest<ResultRequest>(Pages.GoNextLevel, request));
        ForEachExistingExcept([Pages.GoNextLevel, Pages.Location], RemovePage);
    }

    public void GoPageHistory(int w, int h) => Go(Pages.History, new HistoryRequest(w, h));

    /// <summary>Where in the history the last level was replayed from (size, filter, page), while it is worth returning to.</summary>
    public HistoryRequest? historyPlace { get; internal set; }

    /// <summary>Back from a level replayed from the history: to the filter and page it was chosen on, when of this size.</summary>
    public void GoPageHistoryBack(int w, int h) =>
        Go(Pages.History, historyPlace is { } place && place.W == w && place.H == h ? place : new HistoryRequest(w, h));

    public void GoPageSettings() => Go(Pages.Settings);

    public void GoPageAchievements(string startPage) => Go(Pages.Achievements, new AchievementsRequest(startPage));

    public void GoPageRate(bool isOnLocation) => Go(Pages.Rate, new RateRequest(isOnLocation));

    // ---- a level that could not be opened ----

    // The states in which a page has faded out and waits to be replaced.
    private static readonly string[] LeavingStates = ["Hide", "HideMin", "HideMax"];

    /// <summary>True while <paramref name="page"/> has faded out (or is fading out) to be replaced.</summary>
    public static bool IsLeaving(GameObject page) =>
        page.GetComponent<Animator>() is { CurrentStateName: { } state } && LeavingStates.Contains(state);

    /// <summary>
    /// A level could not be opened (the reason is logged already): lifts the curtain and, when no page is left
    /// on screen to go on from, goes to the menu. <paramref name="notOpened"/> names a page that exists but
    /// cannot be shown. The user record is not touched.
    /// </summary>
    public void RecoverFromLevelNotOpened(string? notOpened = null)
    {
        curtain()?.HideIfShown();
        if (!ExistingPages().Any(slot => slot.Name != notOpened && IsOnScreen(slot)))
        {
            GoPageMenu();
        }
    }

    private static bool IsOnScreen(PageSlot slot) =>
        slot.Object is { Exists: true, IsDestroying: false, ActiveSelf: true } page && !IsLeaving(page);

    // ---- the reset window: the only window; the blackout behind it takes every touch outside it ----

    /// <summary>The reset window while it is open (its object stays until it has closed).</summary>
    public GameObject? WindowReset { get; private set; }

    public void GoWindowReset()
    {
        if (window.Template() is not { } template)
        {
            log("GoWindowReset: the reset window is not available yet");
            return;
        }
        var layer = main().layerWindowReset;
        var parent = layers()[layer];
        var obj = scene().Instantiate(template, parent);
        foreach (var c in obj.GetComponents<Common>())
        {
            giveModels(c);
        }
        window.Session().IncrementWindowsSize(1);
        ShowBlackout(0);
        WindowReset = Common.Place(obj, 0, 0, layer + window.Session().GetWindowsSize() / 100, "WindowReset", parent);
    }

    public void RemoveWindow(string windowName)
    {
        if (windowName == "Reset")
        {
            HideBlackout(0);
        }
    }

    public void ShowBlackout(int z) => PlaceBlackout(z, true);

    public void HideBlackout(int z) => PlaceBlackout(z, false);

    private void PlaceBlackout(int z, bool active)
    {
        if (window.Blackout() is { } blackout)
        {
            blackout.LocalPosition = new System.Numerics.Vector3(0, 0, -z);
            blackout.SetActive(active);
        }
    }

    // ---- the curtain ----

    public void AnimationShowPageRelocation() => curtain()?.Show();

    public void AnimationHidePageRelocation() => curtain()?.Hide();

    public void VisibleShowPageRelocation() => curtain()?.Visible();

    // ---- what crosses to the pages ----

    public void ShowHideColorblindInPageLocation() => GetPage<ILevelPage>(Pages.Location)?.ShowHideColorblind();

    public void ChangeIsBlinkOn() => GetPage<ILevelPage>(Pages.Location)?.ChangeIsBlinkOn();

    public void RenderHintAmountUIInPageLocation() => GetPage<ILevelPage>(Pages.Location)?.RenderHintAmountUI();

    /// <summary>The pages redraw what depends on the network.</summary>
    public void UpdateScreens()
    {
        foreach (var slot in ExistingPages().ToList())
        {
            (slot.Component as IUpdateScreens)?.UpdateScreens();
        }
    }

    /// <summary>The state dump's <c>pages</c>: each existing page in page order, with whether it is active.</summary>
    public JsonArray DumpPages()
    {
        var pages = new JsonArray();
        foreach (var slot in ExistingPages())
        {
            pages.Add((JsonNode)new JsonObject
            {
                ["name"] = slot.Name,
                ["active"] = slot.Object!.ActiveSelf,
            });
        }
        return pages;
    }
}
