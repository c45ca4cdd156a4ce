/*
 * Registers two pages with the controller: the menu takes no start values, while the result page
 * gets eight through an untyped array.
 */
namespace Pairline.Game.Core;

// The menu and the result page join the page stack.
public sealed partial class GameApp
{
    static partial void RegisterPageMenu(Controller controller) =>
        controller.RegisterPage<PageMenu>("PageMenu", Templates.PageMenuTemplate.Create());

    static partial void RegisterPageGoNextLevel(Controller controller) =>
        controller.RegisterPage<PageGoNextLevel>("PageGoNextLevel", Templates.PageGoNextLevelTemplate.Create(), (page, a) =>
        {
            // Values are read by position and unboxed to their exact type, so callers must keep
            // this order.
            page.SetPackID((int)a[0]!);
            page.SetLevelID((int)a[1]!);
            page.SetStars((int)a[2]!);
            page.SetStarsBest((int)a[3]!);
            page.SetMoves((int)a[4]!);
            page.SetMovesBest((int)a[5]!);
            page.SetIsNext((bool)a[6]!);
            page.SetFrom((string)a[7]!);
        });
}
