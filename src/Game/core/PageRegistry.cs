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
        controller.RegisterPage<PageMenu>(Pages.Menu, PageMenuTemplate.Create());
        controller.RegisterPage<PageShop, ShopRequest>(Pages.Shop, ShopTemplates.PageShop(),
            (page, r) => page.SetStartTab(r.StartTab));
        controller.RegisterPage<PageLocation, LevelRequest>(Pages.Location,
            PageLocationTemplate.Create(), (page, r) =>
            {
                page.SetPackID(r.PackId);
                page.SetLevelID(r.LevelId);
                page.SetIsNext(r.IsNext);
                page.SetFrom(r.From);
            });
        controller.RegisterPage<PageGoNextLevel, ResultRequest>(Pages.GoNextLevel, PageGoNextLevelTemplate.Create(), (page, r) =>
        {
            page.SetPackID(r.Level.PackId);
            page.SetLevelID(r.Level.LevelId);
            page.SetStars(r.Stars);
            page.SetStarsBest(r.StarsBest);
            page.SetMoves(r.Moves);
            page.SetMovesBest(r.MovesBest);
            page.SetIsNext(r.Level.IsNext);
            page.SetFrom(r.Level.From);
        });
        controller.RegisterPage<PageHistory, HistoryRequest>(Pages.History, PageHistoryTemplate.Create(),
            (page, r) =>
            {
                page.SetStartParameters(r.W, r.H);
                page.SetStartPlace(r.Filter, r.Page);
            });
        controller.RegisterPage<PageSettings>(Pages.Settings, SettingsTemplates.PageSettings());
        controller.RegisterPage<PageAchievements, AchievementsRequest>(Pages.Achievements, PageAchievementsTemplate.Create(),
            (page, r) => page.SetStartPage(r.StartPage));
        controller.RegisterPage<PageRate, RateRequest>(Pages.Rate, SettingsTemplates.PageRate(),
            (page, r) => page.SetIsOnLocation(r.IsOnLocation));
        controller.RegisterPage<PageDamage, DamageRequest>(Pages.Damage, PageDamageTemplate.Create(), (page, r) => page.SetRequest(r));
    }
}
