namespace Pairline.Game.Core;

// The page stack: one slot per page and the named operations as thin wrappers over it.
public partial class Controller
{
    /// <summary>The eight pages in page order: the order of every all-except operation.</summary>
    public static readonly string[] PageNames =
    [
        "PageMenu", "PageShop", "PageLocation", "PageGoNextLevel",
        "PageHistory", "PageSettings", "PageAchievements", "PageRate",
    ];

    private Dictionary<string, PageSlot>? slots;

    private Dictionary<string, PageSlot> Slots => slots ??= new Dictionary<string, PageSlot>(StringComparer.Ordinal)
    {
        ["PageMenu"] = new("PageMenu", m => m.layerPageMenu),
        ["PageShop"] = new("PageShop", m => m.layerPageShop),
        ["PageLocation"] = new("PageLocation", m => m.layerPageLocation),
        ["PageGoNextLevel"] = new("PageGoNextLevel", m => m.layerPageGoNextLevel),
        ["PageHistory"] = new("PageHistory", m => m.layerPageHistory),
        ["PageSettings"] = new("PageSettings", m => m.layerPageSettings),
        ["PageAchievements"] = new("PageAchievements", m => m.layerPageAchievements),
        ["PageRate"] = new("PageRate", m => m.layerPageRate),
    };

    /// <summary>
    /// Gives a page its template. <typeparamref name="T"/> is the page component on the template's root;
    /// <paramref name="setParameters"/> passes the creation parameters (in the order of the Create operation)
    /// to the page's setters.
    /// </summary>
    public void RegisterPage<T>(string name, Template template, Action<T, object?[]>? setParameters = null) where T : Common
    {
        if (!Slots.TryGetValue(name, out var slot))
        {
            throw new ArgumentException($"\"{name}\" is not a page", nameof(name));
        }
        slot.Register(template, typeof(T), setParameters == null ? null : (c, args) => setParameters((T)c, args));
    }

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
    public IEnumerable<PageSlot> ExistingPages() => PageNames.Select(GetPageSlot).Where(s => s.Exists);

    /// <summary>Makes the page from its template, gives it the model references and its creation parameters,
    /// and places it on its layer. A page no area has registered yet is not made.</summary>
    public GameObject? CreatePage(string name, params object?[] parameters)
    {
        var slot = GetPageSlot(name);
        if (slot.Template == null || slot.ComponentType == null)
        {
            Log($"page {name} is not available yet");
            return null;
        }
        var layer = slot.Layer(main);
        var parent = Layers[layer];
        var obj = Scene.Instantiate(slot.Template, parent);
        var component = obj.GetComponents<Common>().FirstOrDefault(c => slot.ComponentType.IsInstanceOfType(c));
        if (component == null)
        {
            Log($"page {name}: its template has no {slot.ComponentType.Name} component");
            Scene.Destroy(obj);
            return null;
        }
        foreach (var c in obj.GetComponents<Common>())
        {
            GiveModelsTo(c);
        }
        slot.SetParameters?.Invoke(component, parameters);
        CreateElement(obj, 0, 0, layer, name, parent);
        slot.Object = obj;
        slot.Component = component;
        return obj;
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
        foreach (var name in PageNames)
        {
            if (CheckPage(name) && !excepts.Contains(name))
            {
                act(name);
            }
        }
    }

    // Named page operations.
    public GameObject? CreatePageMenu() => CreatePage("PageMenu");
    public GameObject? CreatePageShop(string startTab) => CreatePage("PageShop", startTab);
    public GameObject? CreatePageLocation(int pack_id, int level_id, bool isNext, string from) =>
        CreatePage("PageLocation", pack_id, level_id, isNext, from);
    public GameObject? CreatePageGoNextLevel(int pack_id, int level_id, int stars, int starsBest, int moves, int movesBest, bool isNext, string from) =>
        CreatePage("PageGoNextLevel", pack_id, level_id, stars, starsBest, moves, movesBest, isNext, from);
    public GameObject? CreatePageHistory(int w, int h) => CreatePage("PageHistory", w, h);
    public GameObject? CreatePageSettings() => CreatePage("PageSettings");
    public GameObject? CreatePageAchievements(string startPage) => CreatePage("PageAchievements", startPage);
    public GameObject? CreatePageRate(bool isOnLocation) => CreatePage("PageRate", isOnLocation);

    public bool CheckPageMenu() => CheckPage("PageMenu");
    public bool CheckPageShop() => CheckPage("PageShop");
    public bool CheckPageLocation() => CheckPage("PageLocation");
    public bool CheckPageGoNextLevel() => CheckPage("PageGoNextLevel");
    public bool CheckPageHistory() => CheckPage("PageHistory");
    public bool CheckPageSettings() => CheckPage("PageSettings");
    public bool CheckPageAchievements() => CheckPage("PageAchievements");
    public bool CheckPageRate() => CheckPage("PageRate");

    public void ShowPageMenu() => ShowPage("PageMenu");
    public void ShowPageShop() => ShowPage("PageShop");
    public void ShowPageLocation() => ShowPage("PageLocation");
    public void ShowPageGoNextLevel() => ShowPage("PageGoNextLevel");
    public void ShowPageHistory() => ShowPage("PageHistory");
    public void ShowPageSettings() => ShowPage("PageSettings");
    public void ShowPageAchievements() => ShowPage("PageAchievements");
    public void ShowPageRate() => ShowPage("PageRate");

    public void HidePageMenu() => HidePage("PageMenu");
    public void HidePageShop() => HidePage("PageShop");
    public void HidePageLocation() => HidePage("PageLocation");
    public void HidePageGoNextLevel() => HidePage("PageGoNextLevel");
    public void HidePageHistory() => HidePage("PageHistory");
    public void HidePageSettings() => HidePage("PageSettings");
    public void HidePageAchievements() => HidePage("PageAchievements");
    public void HidePageRate() => HidePage("PageRate");

    public void RemovePageMenu() => RemovePage("PageMenu");
    public void RemovePageShop() => RemovePage("PageShop");
    public void RemovePageLocation() => RemovePage("PageLocation");
    public void RemovePageGoNextLevel() => RemovePage("PageGoNextLevel");
    public void RemovePageHistory() => RemovePage("PageHistory");
    public void RemovePageSettings() => RemovePage("PageSettings");
    public void RemovePageAchievements() => RemovePage("PageAchievements");
    public void RemovePageRate() => RemovePage("PageRate");

    public void ShowPageMenuWithCheck() => ShowPageWithCheck("PageMenu");
    public void ShowPageShopWithCheck() => ShowPageWithCheck("PageShop");
    public void ShowPageLocationWithCheck() => ShowPageWithCheck("PageLocation");
    public void ShowPageGoNextLevelWithCheck() => ShowPageWithCheck("PageGoNextLevel");
    public void ShowPageHistoryWithCheck() => ShowPageWithCheck("PageHistory");
    public void ShowPageSettingsWithCheck() => ShowPageWithCheck("PageSettings");
    public void ShowPageAchievementsWithCheck() => ShowPageWithCheck("PageAchievements");
    public void ShowPageRateWithCheck() => ShowPageWithCheck("PageRate");

    public void HidePageMenuWithCheck() => HidePageWithCheck("PageMenu");
    public void HidePageShopWithCheck() => HidePageWithCheck("PageShop");
    public void HidePageLocationWithCheck() => HidePageWithCheck("PageLocation");
    public void HidePageGoNextLevelWithCheck() => HidePageWithCheck("PageGoNextLevel");
    public void HidePageHistoryWithCheck() => HidePageWithCheck("PageHistory");
    public void HidePageSettingsWithCheck() => HidePageWithCheck("PageSettings");
    public void HidePageAchievementsWithCheck() => HidePageWithCheck("PageAchievements");
    public void HidePageRateWithCheck() => HidePageWithCheck("PageRate");

    public void RemovePageMenuWithCheck() => RemovePageWithCheck("PageMenu");
    public void RemovePageShopWithCheck() => RemovePageWithCheck("PageShop");
    public void RemovePageLocationWithCheck() => RemovePageWithCheck("PageLocation");
    public void RemovePageGoNextLevelWithCheck() => RemovePageWithCheck("PageGoNextLevel");
    public void RemovePageHistoryWithCheck() => RemovePageWithCheck("PageHistory");
    public void RemovePageSettingsWithCheck() => RemovePageWithCheck("PageSettings");
    public void RemovePageAchievementsWithCheck() => RemovePageWithCheck("PageAchievements");
    public void RemovePageRateWithCheck() => RemovePageWithCheck("PageRate");
}
