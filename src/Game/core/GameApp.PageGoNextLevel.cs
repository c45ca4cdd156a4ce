/*
 * Registers the result page under Pages.GoNextLevel with its template and a callback that unpacks
 * a ResultRequest through the page's setters, so a new request field needs a matching setter call
 * here.
 */
namespace Pairline.Game.Core;

// The result page joins the page stack.
public sealed partial class GameApp
{
    static partial void RegisterPageGoNextLevel(Controller controller) =>
        controller.RegisterPage<PageGoNextLevel, ResultRequest>(Pages.GoNextLevel, Templates.PageGoNextLevelTemplate.Create(), (page, r) =>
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
}
