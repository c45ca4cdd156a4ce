/*
 * Registers the level page with its template and a callback that fills in its request.
 */
namespace Pairline.Game.Core;

public sealed partial class GameApp
{
    static partial void RegisterPageLocation(Controller controller) =>
        controller.RegisterPage<PageLocation>(PageLocation.PageName, Templates.PageLocationTemplate.Create(controller.Canvas.Scene.CanvasSize),
            (page, p) =>
            {
                // The casts fix the order: int, int, bool, string.
                page.SetPackID((int)p[0]!);
                page.SetLevelID((int)p[1]!);
                page.SetIsNext((bool)p[2]!);
                page.SetFrom((string)p[3]!);
            });
}
