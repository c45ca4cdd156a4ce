/*
 * Registers the level page with a template sized to the scene's canvas, so the controller's Canvas
 * must be set before this runs.
 */
namespace Pairline.Game.Core;

public sealed partial class GameApp
{
    static partial void RegisterPageLocation(Controller controller) =>
        controller.RegisterPage<PageLocation, LevelRequest>(Pages.Location,
            Templates.PageLocationTemplate.Create(controller.Canvas.Scene.CanvasSize), (page, r) =>
            {
                page.SetPackID(r.PackId);
                page.SetLevelID(r.LevelId);
                page.SetIsNext(r.IsNext);
                page.SetFrom(r.From);
            });
}
