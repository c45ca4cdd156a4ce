using Pairline.Game.Play;
using Pairline.Game.Screens;
using Pairline.Game.Templates;

namespace Pairline.Game.Core;

/// <summary>
/// Every page with its template and how its request reaches it, in one table. A page kind left out of it
/// cannot be opened (a test holds the table to <see cref="Pages.All"/>).
/// </summary>
public static class PageRegistry
{
    public static void RegisterAll(Controller controller)
    {
        controller.RegisterPage<PageMenu, NoRequest>(Pages.Menu, PageMenuTemplate.Create());
        controller.RegisterPage<PageShop, ShopRequest>(Pages.Shop, ShopTemplates.PageShop());
        controller.RegisterPage<PageLocation, LevelRequest>(Pages.Location, PageLocationTemplate.Create());
        controller.RegisterPage<PageGoNextLevel, ResultRequest>(Pages.GoNextLevel, PageGoNextLevelTemplate.Create());
        controller.RegisterPage<PageHistory, HistoryRequest>(Pages.History, PageHistoryTemplate.Create());
        controller.RegisterPage<PageSettings, NoRequest>(Pages.Settings, SettingsTemplates.PageSettings());
        controller.RegisterPage<PageAchievements, AchievementsRequest>(Pages.Achievements, PageAchievementsTemplate.Create());
        controller.RegisterPage<PageRate, RateRequest>(Pages.Rate, SettingsTemplates.PageRate());
        controller.RegisterPage<PageDamage, DamageRequest>(Pages.Damage, PageDamageTemplate.Create());
    }
}
