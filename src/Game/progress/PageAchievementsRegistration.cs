namespace Pairline.Game.Core;

// The achievements page joins the page stack.
public sealed partial class GameApp
{
    static partial void RegisterPageAchievements(Controller controller) =>
        controller.RegisterPage<PageAchievements, AchievementsRequest>(Pages.Achievements, Templates.PageAchievementsTemplate.Create(),
            (page, r) => page.SetStartPage(r.StartPage));
}
