namespace Pairline.Game.Content;

/// <summary>
/// The two cell types that are no colour. A cell's type is otherwise the letter of its colour; level files and
/// the state dump write these as they stand.
/// </summary>
public static class CellKind
{
    /// <summary>No colour: a square that is not part of the board, no tint behind a cell, no colour chosen.</summary>
    public const string None = "0";

    /// <summary>An open cell that a line may cover.</summary>
    public const string Open = "1";
}
