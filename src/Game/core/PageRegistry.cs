using Pairline.Game.Play;
using Pairline.Game.Screens;
using Pairline.Game.Services;
using Pairline.Game.Templates;

namespace Pairline.Game.Core;

/// <summary>
/// Every page with its template and how its request reaches it, in one table. A page kind left out of it
/// cannot be opened (a test holds the table to <see cref="Pages.All"/>).
/// </summary>
public static class PageRegistry
{
    public static void RegisterAll(Navigation navigation)
    {
        navigation.RegisterPage<PageMenu, NoRequest>(Pages.Menu, PageMenuTemplate.Create());
        navigation.RegisterPage<PageShop, ShopRequest>(Pages.Shop, ShopTemplates.PageShop());
        navigation.RegisterPage<PageLocation, LevelRequest>(Pages.Location, PageLocationTemplate.Create());
        navigation.RegisterPage<PageGoNextLevel, ResultRequest>(Pages.GoNextLevel, PageGoNextLevelTemplate.Create());
        navigation.RegisterPage<PageHistory, HistoryRequest>(Pages.History, PageHistoryTemplate.Create());
        navigation.RegisterPage<PageSettings, NoRequest>(Pages.Settings, SettingsTemplates.PageSettings());
        navigation.RegisterPage<PageAchievements, AchievementsRequest>(Pages.Achievements, PageAchievementsTemplate.Create());
        navigation.RegisterPage<PageRate, RateRequest>(Pages.Rate, SettingsTemplates.PageRate());
        navigation.RegisterPage<PageDamage, DamageRequest>(Pages.Damage, PageDamageTemplate.Create());
    }
}
