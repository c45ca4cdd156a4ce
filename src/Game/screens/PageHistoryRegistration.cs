namespace Pairline.Game.Core;

// The level history joins the page stack.
public sealed partial class GameApp
{
    static partial void RegisterPageHistory(Controller controller) =>
        controller.RegisterPage<PageHistory, HistoryRequest>(Pages.History, Templates.PageHistoryTemplate.Create(), (page, r) =>
            page.SetStartParameters(r.W, r.H));
}
