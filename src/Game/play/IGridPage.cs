using System.Numerics;
using Pairline.Game.Play.Rules;

namespace Pairline.Game.Play;

/// <summary>
/// What the grid and its cells ask of the level page. <see cref="PageLocation"/> implements it; tests
/// and tools may put a small page of their own in its place.
/// </summary>
public interface IGridPage
{
    // The three touch events of a cell.
    void StartMove(string _selectedType, Cell cell);
    void ChangeTypeOfTile(Cell cell, bool isCheck);
    void StopMove();
    bool GetIsHinting();

    /// <summary>Shows what the rules report in the board's <see cref="Changes"/> (the grid redraws the cells), then clears it.</summary>
    void ApplyChanges();

    // Layout.
    Vector2 GetGlobalSize();
    void SetInfoUIPositionY(float y);
    void SetTutorialsUIPositionY(float y);
    void SetBorder(string type, float x, float y, float w, float h);

    /// <summary>
    /// The box the board may fill when the page puts its bars beside the board (a wide window), centred on
    /// the grid's place; null when the bars lie above and below it.
    /// </summary>
    Vector2? GetBoardArea() => null;

    /// <summary>Called once the grid has built its cells: draw them all and the page's texts.</summary>
    void RenderAllModels();

    /// <summary>Called right after <see cref="RenderAllModels"/>: the level begins.</summary>
    void Begin();

    /// <summary>The localized text of a key of the text table (key without the "i18n." prefix).</summary>
    string GetLocalizedText(string key);
}
