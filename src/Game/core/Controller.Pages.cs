/*
 * Gives the controller its page interface by passing calls to one Navigation object, which is made
 * the first time it is asked for and then kept. That object gets functions that look up the scene,
 * layers, loader and curtain when they run, so it can be made before start-up has filled those
 * fields. Callers register a page with its template first, then open it by a page kind and a
 * request of the matching type, or address it by name. The named operations further down only fill
 * in the page or build its request, so page behaviour is to be changed in Navigation.
 */
using Pairline.Game.Services;

namespace Pairline.Game.Core;

// The page stack, forwarded to the navigation service; the named operations are one-line wrappers over it.
public partial class Controller
{
    /// <summary>The page stack and the curtain.</summary>
    public override Navigation Navigation => navigation ??= new Navigation(() => Scene, () => main, () => Layers, GiveModelsTo,
        () => pageRelocation,
        new Navigation.LevelOpening(() => Content, () => loader, MobileNotificationReturn, GoPageLocationByParameters),
        () =>
        {
            // Refresh first: the toast check reads the reachability held in Session, so in the
            // other order it would judge by the previous state.
            Session.RefreshInternetReachability();
            TryShowNotificationNoInternet();
        },
        new Navigation.Window(() => TemplateWindowReset, () => Blackout, () => Session),
        Log);

    /// <summary>
    /// Null until the Navigation property is first read, so other code should go through the
    /// property and not this field.
    /// </summary>
    private Navigation? navigation;

    /// <summary>
    /// For a page component that is a Common but not a Page of its request type: setRequest tells
    /// the navigation how to hand the request to the component.
    /// </summary>
    public void RegisterPage<TPage, TRequest>(PageKind<TRequest> page, Template template, Action<TPage, TRequest> setRequest)
        where TPage : Common where TRequest : class => Navigation.RegisterPage(page, template, setRequest);

    /// <summary>
    /// Here the component is a Page of the request type, so no setter is needed. TPage appears in
    /// no parameter, so callers must write both type arguments out.
    /// </summary>
    public void RegisterPage<TPage, TRequest>(PageKind<TRequest> page, Template template)
        where TPage : Page<TRequest> where TRequest : class => Navigation.RegisterPage<TPage, TRequest>(page, template);

    /// <summary>
    /// For pages opened without data; their kind carries NoRequest, which also lets them use the Go
    /// overload that takes no request.
    /// </summary>
    public void RegisterPage<TPage>(PageKind<NoRequest> page, Template template) where TPage : Common =>
        Navigation.RegisterPage<TPage>(page, template);

    public PageSlot GetPageSlot(string name) => Navigation.GetPageSlot(name);

    public bool IsPageRegistered(string name) => Navigation.IsPageRegistered(name);

    /// <summary>
    /// The result can be null, so callers must test it before use; T may be an interface or any
    /// other class type the caller wants to see the page as.
    /// </summary>
    public T? GetPage<T>(string name) where T : class => Navigation.GetPage<T>(name);

    public IEnumerable<PageSlot> ExistingPages() => Navigation.ExistingPages();

    /// <summary>
    /// Packs the kind and its request into one PageRequest. Both share TRequest, so a request that
    /// belongs to another page does not compile.
    /// </summary>
    public GameObject? CreatePage<TRequest>(PageKind<TRequest> page, TRequest request) where TRequest : class =>
        Navigation.CreatePage(new PageRequest<TRequest>(page, request));

    /// <summary>
    /// The counterpart of CreatePage for moving to a page: it takes the same typed pair but reports
    /// a bool instead of returning the object.
    /// </summary>
    public bool Go<TRequest>(PageKind<TRequest> page, TRequest request) where TRequest : class => Navigation.Go(page, request);

    public bool Go(PageKind<NoRequest> page) => Navigation.Go(page);

    public bool CheckPage(string name) => Navigation.CheckPage(name);

    public void ShowPage(string name) => Navigation.ShowPage(name);

    public void HidePage(string name) => Navigation.HidePage(name);

    public void RemovePage(string name) => Navigation.RemovePage(name);

    // Only the old per-page names below use these; the game itself asks the navigation directly.
    public void ShowPageWithCheck(string name)
    {
        // The check makes this a silent no-op when CheckPage says no; ShowPage above has no such
        // test and leaves that case to Navigation.
        if (Navigation.CheckPage(name))
        {
            Navigation.ShowPage(name);
        }
    }

    public void HidePageWithCheck(string name)
    {
        // The same guard as in ShowPageWithCheck: without a positive check nothing is hidden and
        // nothing is reported.
        if (Navigation.CheckPage(name))
        {
            Navigation.HidePage(name);
        }
    }

    /// <summary>
    /// Unlike the two methods above, the check is not made here: Navigation has its own checked
    /// removal, so a change to its condition belongs there.
    /// </summary>
    public void RemovePageWithCheck(string name) => Navigation.RemovePageWithCheck(name);

    public void ShowAllExcept(string Except) => Navigation.ShowAllExcept(Except);

    public void HideAllExcept(string Except) => Navigation.HideAllExcept(Except);

    /// <summary>
    /// Takes several names to leave out where the overload above takes one; a lone string binds to
    /// that overload, since it is not a collection of strings.
    /// </summary>
    public void ShowAllExcept(IReadOnlyCollection<string> Excepts) => Navigation.ShowAllExcept(Excepts);

    public void HideAllExcept(IReadOnlyCollection<string> Excepts) => Navigation.HideAllExcept(Excepts);

    public void RemoveAllExcept(string except) => Navigation.RemoveAllExcept(except);

    /// <summary>
    /// Used by TryStartApp after the damage page, where the menu has to take the place of a page
    /// already shown; StartApp calls CreatePageMenu instead.
    /// </summary>
    public void GoPageMenu() => Navigation.GoPageMenu();

    public void GoPageShop(string startTab) => Navigation.GoPageShop(startTab);

    /// <summary>
    /// The request must already name a pack and a level. GoPageLocationByParameters chooses them
    /// from a size and comes here only when both ids are non-zero.
    /// </summary>
    public void GoPageLocation(LevelRequest request) => Navigation.GoPageLocation(request);

    public void GoPageGoNextLevel(ResultRequest request) => Navigation.GoPageGoNextLevel(request);

    public void GoPageHistory(int w, int h) => Navigation.GoPageHistory(w, h);

    public void GoPageHistoryBack(int w, int h) => Navigation.GoPageHistoryBack(w, h);

    public void GoPageSettings() => Navigation.GoPageSettings();

    public void GoPageAchievements(string startPage) => Navigation.GoPageAchievements(startPage);

    public void GoPageRate(bool isOnLocation) => Navigation.GoPageRate(isOnLocation);

    /// <summary>
    /// The way out when no level could be opened: GoPageLocationByParameters calls it without an
    /// argument after finding a level or pack id of 0.
    /// </summary>
    public void RecoverFromLevelNotOpened(string? notOpened = null) => Navigation.RecoverFromLevelNotOpened(notOpened);

    /// <summary>True while <paramref name="page"/> has faded out (or is fading out) to be replaced.</summary>
    public static bool IsLeaving(GameObject page) => Navigation.IsLeaving(page);

    /// <summary>
    /// StartApp calls this for a new player before the first tutorial level is opened, so the
    /// curtain is asked for ahead of the level page.
    /// </summary>
    public void AnimationShowPageRelocation() => Navigation.AnimationShowPageRelocation();

    public void AnimationHidePageRelocation() => Navigation.AnimationHidePageRelocation();

    public void VisibleShowPageRelocation() => Navigation.VisibleShowPageRelocation();

    public void ShowHideColorblindInPageLocation() => Navigation.ShowHideColorblindInPageLocation();

    public void ChangeIsBlinkOn() => Navigation.ChangeIsBlinkOn();

    /// <summary>
    /// Called when the number of hints has changed outside the level page, as after a shop
    /// purchase: the record is raised first, then this redraws the amount.
    /// </summary>
    public void RenderHintAmountUIInPageLocation() => Navigation.RenderHintAmountUIInPageLocation();

    /// <summary>
    /// Also handed to the Social service as a callback, so it can be called from there as well as
    /// by the controller's own callers.
    /// </summary>
    public void UpdateScreens() => Navigation.UpdateScreens();

    public System.Text.Json.Nodes.JsonArray DumpPages() => Navigation.DumpPages();

    // Named page operations.
    public GameObject? CreatePageMenu() => CreatePage(Pages.Menu, NoRequest.Value);
    /// <summary>
    /// Each of these wraps plain arguments in the page's request, so a new request field has to be
    /// supplied here too. The level and result pages have no such wrapper; they are opened with a
    /// ready request through GoPageLocation and GoPageGoNextLevel.
    /// </summary>
    public GameObject? CreatePageShop(string startTab) => CreatePage(Pages.Shop, new ShopRequest(startTab));
    public GameObject? CreatePageHistory(int w, int h) => CreatePage(Pages.History, new HistoryRequest(w, h));
    public GameObject? CreatePageSettings() => CreatePage(Pages.Settings, NoRequest.Value);
    public GameObject? CreatePageAchievements(string startPage) => CreatePage(Pages.Achievements, new AchievementsRequest(startPage));
    public GameObject? CreatePageRate(bool isOnLocation) => CreatePage(Pages.Rate, new RateRequest(isOnLocation));

    /// <summary>
    /// The Pages members are typed kinds, yet they are passed here as a string name: the kind
    /// converts to its name implicitly, so these wrappers and the typed calls share one set of
    /// constants.
    /// </summary>
    public bool CheckPageMenu() => CheckPage(Pages.Menu);
    public bool CheckPageShop() => CheckPage(Pages.Shop);
    public bool CheckPageLocation() => CheckPage(Pages.Location);
    public bool CheckPageGoNextLevel() => CheckPage(Pages.GoNextLevel);
    public bool CheckPageHistory() => CheckPage(Pages.History);
    public bool CheckPageSettings() => CheckPage(Pages.Settings);
    public bool CheckPageAchievements() => CheckPage(Pages.Achievements);
    public bool CheckPageRate() => CheckPage(Pages.Rate);

    /// <summary>
    /// No check comes first in this group; use the WithCheck forms below when the page may not be
    /// there.
    /// </summary>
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

    /// <summary>
    /// These go through ShowPageWithCheck, so a call for a page that fails the check does nothing.
    /// </summary>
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

    /// <summary>
    /// These reach Navigation.RemovePageWithCheck, while the plain RemovePage group reaches
    /// Navigation.RemovePage.
    /// </summary>
    public void RemovePageMenuWithCheck() => RemovePageWithCheck(Pages.Menu);
    public void RemovePageShopWithCheck() => RemovePageWithCheck(Pages.Shop);
    public void RemovePageLocationWithCheck() => RemovePageWithCheck(Pages.Location);
    public void RemovePageGoNextLevelWithCheck() => RemovePageWithCheck(Pages.GoNextLevel);
    public void RemovePageHistoryWithCheck() => RemovePageWithCheck(Pages.History);
    public void RemovePageSettingsWithCheck() => RemovePageWithCheck(Pages.Settings);
    public void RemovePageAchievementsWithCheck() => RemovePageWithCheck(Pages.Achievements);
    public void RemovePageRateWithCheck() => RemovePageWithCheck(Pages.Rate);
}
