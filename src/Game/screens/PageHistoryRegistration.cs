namespace Pairline.Game.Core;

// The level history joins the page stack.
public sealed partial class GameApp
{
    static partial void RegisterPageHistory(Controller controller) =>
        controller.RegisterPage<PageHistory>("PageHistory", Templates.PageHistoryTemplate.Create(), (page, a) =>
            page.SetStartParameters((int)a[0]!, (int)a[1]!));
}
