/*
 * Hands the controller the templates of both; the page's callback copies StartTab from the request
 * into the page, whose Start uses it.
 */
namespace Pairline.Game.Core;

// The hint page and the rewarded-video component.
public sealed partial class GameApp
{
    static partial void RegisterPageShop(Controller controller) =>
        controller.RegisterPage<PageShop, ShopRequest>(Pages.Shop, Templates.ShopTemplates.PageShop(),
            (page, r) => page.SetStartTab(r.StartTab));

    static partial void RegisterRewardedVideo1(Controller controller) =>
        controller.TemplateRewardedVideo1 = Templates.ShopTemplates.RewardedVideo1();
}
