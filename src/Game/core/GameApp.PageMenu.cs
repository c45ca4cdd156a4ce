namespace Pairline.Game.Core;

// The menu joins the page stack.
public sealed partial class GameApp
{
    static partial void RegisterPageMenu(Controller controller) =>
        controller.RegisterPage<PageMenu>(Pages.Menu, Templates.PageMenuTemplate.Create());
}
