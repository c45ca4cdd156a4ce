namespace Pairline.Game.Core;

// The page stack: one slot per page kind, one generic Go, and the named operations as thin wrappers over them.
public partial class Controller
{
    private Dictionary<string, PageSlot>? slots;

    private Dictionary<string, PageSlot> Slots => slots ??= new Dictionary<string, PageSlot>(StringComparer.Ordinal)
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
        GetPageSlot(page).Register<TPage, TRequest>(template, (p, r) => p.SetRequest(r));

    /// <summary>Gives a page that needs no request its template.</summary>
    public void RegisterPage<TPage>(PageKind<NoRequest> page, Template template) where TPage : Common =>
        GetPageSlot(page).Register<TPage, NoRequest>(template, null);

    public PageSlot GetPageSlot(string name) =>
        Slots.TryGetValue(name, out var slot) ? slot : throw new ArgumentException($"\"{name}\" is not a page", nameof(name));

    public bool IsPageRegistered(string name) => Slots.TryGetValue(name, out var slot) && slot.IsRegistered;

    /// <summary>The page's component while the page exists, else null.</summary>
    public T? GetPage<T>(string name) where T : class
    {
        var slot = GetPageSlot(name);
        return slot.Exists ? slot.Component as T : null;
    }

    /// <summary>The pages that exist now, in page order.</summary>
    public IEnumerable<PageSlot> ExistingPages() => Pages.Names.Select(GetPageSlot).Where(s => s.Exists);

    /// <summary>Makes the page from its template, gives it the model references and its request, and places
    /// it on its layer. A page no area has registered yet is not made.</summary>
    public GameObject? CreatePage<TRequest>(PageKind<TRequest> page, TRequest request) where TRequest : class
    {
        var slot = GetPageSlot(page);
        if (slot.Template == null || slot.ComponentType == null)
        {
            Log($"page {page} is not available yet");
            return null;
        }
        var layer = slot.Layer(main);
        var parent = Layers[layer];
        var obj = Scene.Instantiate(slot.Template, parent);
        var component = obj.GetComponents<Common>().FirstOrDefault(c => slot.ComponentType.IsInstanceOfType(c));
        if (component == null)
        {
            Log($"page {page}: its template has no {slot.ComponentType.Name} component");
            Scene.Destroy(obj);
            return null;
        }
        foreach (var c in obj.GetComponents<Common>())
        {
            GiveModelsTo(c);
        }
        slot.ApplyRequest(component, request);
        CreateElement(obj, 0, 0, layer, page, parent);
        slot.Object = obj;
        slot.Component = component;
        slot.Request = request;
        return obj;
    }

    /// <summary>
    /// Goes to a page: makes it with its request and then, as its slot says, removes every other page (a
    /// replacing page, whose own earlier copy goes first) or hides them (an overlay, which shows them again when
    /// it closes). False, with a log line, when no area has registered the page.
    /// </summary>
    public bool Go<TRequest>(PageKind<TRequest> page, TRequest request) where TRequest : class
    {
        if (!CanGo(page, "Go" + page.Name))
        {
            return false;
        }
        if (page.Cover == PageCover.Replaces)
        {
            // An earlier copy still there (one that hid itself to leave) would stay behind the new one and take keys.
            RemovePageWithCheck(page);
        }
        CreatePage(page, request);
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
        Log($"{operation}: page {name} is not available yet");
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
            Scene.Destroy(slot.Object);
        }
    }

    public void ShowPageWithCheck(string name)
    {
        if (CheckPage(name))
        {
            ShowPage(name);
        }
    }

    public void HidePageWithCheck(string name)
    {
        if (CheckPage(name))
        {
            HidePage(name);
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
    public void ShowAllExcept(string Except) => ShowAllExcept([Except]);

    public void HideAllExcept(string Except) => HideAllExcept([Except]);

    public void ShowAllExcept(IReadOnlyCollection<string> Excepts) => ForEachExistingExcept(Excepts, ShowPage);

    public void HideAllExcept(IReadOnlyCollection<string> Excepts) => ForEachExistingExcept(Excepts, HidePage);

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

    // Named page operations.
    public GameObject? CreatePageMenu() => CreatePage(Pages.Menu, NoRequest.Value);
    public GameObject? CreatePageShop(string startTab) => CreatePage(Pages.Shop, new ShopRequest(startTab));
    public GameObject? CreatePageHistory(int w, int h) => CreatePage(Pages.History, new HistoryRequest(w, h));
    public GameObject? CreatePageSettings() => CreatePage(Pages.Settings, NoRequest.Value);
    public GameObject? CreatePageAchievements(string startPage) => CreatePage(Pages.Achievements, new AchievementsRequest(startPage));
    public GameObject? CreatePageRate(bool isOnLocation) => CreatePage(Pages.Rate, new RateRequest(isOnLocation));

    public bool CheckPageMenu() => CheckPage(Pages.Menu);
    public bool CheckPageShop() => CheckPage(Pages.Shop);
    public bool CheckPageLocation() => CheckPage(Pages.Location);
    public bool CheckPageGoNextLevel() => CheckPage(Pages.GoNextLevel);
    public bool CheckPageHistory() => CheckPage(Pages.History);
    public bool CheckPageSettings() => CheckPage(Pages.Settings);
    public bool CheckPageAchievements() => CheckPage(Pages.Achievements);
    public bool CheckPageRate() => CheckPage(Pages.Rate);

    public void ShowPageMenu() => ShowPage(Pages.Menu);
    public void ShowPageShop() => ShowPage(Pages.Shop);
    public void ShowPageLocation() => ShowPage(Pages.Location);
    public void ShowPageGoNextLevel() => ShowPage(Pages.GoNextLevel);
    public void ShowPageHistory() => ShowPage(Pages.History);
    public void ShowPageSettings() => ShowPage(Pages.Settings);
    public void ShowPageAchievements() => ShowPage(Pages.Achievements);
    public void ShowPageRate() => ShowPage(Pages.Rate);

    public void HidePageMenu() => HidePage(Pages.Menu);
    public void HidePageShop() => HidePage(Pages.Shop);
    public void HidePageLocation() => HidePage(Pages.Location);
    public void HidePageGoNextLevel() => HidePage(Pages.GoNextLevel);
    public void HidePageHistory() => HidePage(Pages.History);
    public void HidePageSettings() => HidePage(Pages.Settings);
    public void HidePageAchievements() => HidePage(Pages.Achievements);
    public void HidePageRate() => HidePage(Pages.Rate);

    public void RemovePageMenu() => RemovePage(Pages.Menu);
    public void RemovePageShop() => RemovePage(Pages.Shop);
    public void RemovePageLocation() => RemovePage(Pages.Location);
    public void RemovePageGoNextLevel() => RemovePage(Pages.GoNextLevel);
    public void RemovePageHistory() => RemovePage(Pages.History);
    public void RemovePageSettings() => RemovePage(Pages.Settings);
    public void RemovePageAchievements() => RemovePage(Pages.Achievements);
    public void RemovePageRate() => RemovePage(Pages.Rate);

    public void ShowPageMenuWithCheck() => ShowPageWithCheck(Pages.Menu);
    public void ShowPageShopWithCheck() => ShowPageWithCheck(Pages.Shop);
    public void ShowPageLocationWithCheck() => ShowPageWithCheck(Pages.Location);
    public void ShowPageGoNextLevelWithCheck() => ShowPageWithCheck(Pages.GoNextLevel);
    public void ShowPageHistoryWithCheck() => ShowPageWithCheck(Pages.History);
    public void ShowPageSettingsWithCheck() => ShowPageWithCheck(Pages.Settings);
    public void ShowPageAchievementsWithCheck() => ShowPageWithCheck(Pages.Achievements);
    public void ShowPageRateWithCheck() => ShowPageWithCheck(Pages.Rate);

    public void HidePageMenuWithCheck() => HidePageWithCheck(Pages.Menu);
    public void HidePageShopWithCheck() => HidePageWithCheck(Pages.Shop);
    public void HidePageLocationWithCheck() => HidePageWithCheck(Pages.Location);
    public void HidePageGoNextLevelWithCheck() => HidePageWithCheck(Pages.GoNextLevel);
    public void HidePageHistoryWithCheck() => HidePageWithCheck(Pages.History);
    public void HidePageSettingsWithCheck() => HidePageWithCheck(Pages.Settings);
    public void HidePageAchievementsWithCheck() => HidePageWithCheck(Pages.Achievements);
    public void HidePageRateWithCheck() => HidePageWithCheck(Pages.Rate);

    public void RemovePageMenuWithCheck() => RemovePageWithCheck(Pages.Menu);
    public void RemovePageShopWithCheck() => RemovePageWithCheck(Pages.Shop);
    public void RemovePageLocationWithCheck() => RemovePageWithCheck(Pages.Location);
    public void RemovePageGoNextLevelWithCheck() => RemovePageWithCheck(Pages.GoNextLevel);
    public void RemovePageHistoryWithCheck() => RemovePageWithCheck(Pages.History);
    public void RemovePageSettingsWithCheck() => RemovePageWithCheck(Pages.Settings);
    public void RemovePageAchievementsWithCheck() => RemovePageWithCheck(Pages.Achievements);
    public void RemovePageRateWithCheck() => RemovePageWithCheck(Pages.Rate);
}
