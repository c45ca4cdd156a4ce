using Pairline.Game.Content;

namespace Pairline.Game.Play.Rules;

/// <summary>
/// The state of one square of the board, as the line rules keep it. Only the rules write it; the scene's
/// <see cref="Cell"/> reads it and keeps, beside it, what it last drew.
/// </summary>
public sealed class BoardCell
{
    internal BoardCell(int x, int y, int index, string type, bool[] typeBorders, bool isStart)
    {
        this.x = x;
        this.y = y;
        this.index = index;
        this.type = type;
        this.typeBorders = typeBorders;
        isChangeable = type == CellKind.Open;
        this.isStart = isStart;
    }

    /// <summary>Column.</summary>
    public int x { get; }

    /// <summary>Row.</summary>
    public int y { get; }

    /// <summary>Number in row-major order from 1.</summary>
    public int index { get; }

    /// <summary>An endpoint's letter (never changes), else "1" or the colour of the line that covers it.</summary>
    public string type { get; internal set; }

    /// <summary><see cref="type"/> at the start of the current stroke.</summary>
    public string typePrev { get; internal set; } = CellKind.None;

    /// <summary>The colour of the tint behind the cell, "0" for none.</summary>
    public string typeBack { get; internal set; } = CellKind.None;

    /// <summary>Direction (1 up, 2 right, 3 down, 4 left) of the line's previous cell; 0 for none.</summary>
    public int typeRotation { get; internal set; }

    /// <summary>Per direction: the neighbour is outside the grid or locked.</summary>
    public bool[] typeBorders { get; }

    /// <summary>Position in its colour's line; 0 for empty cells and endpoints that begin a line or lie outside one.</summary>
    public int move { get; internal set; }

    public int movePrev { get; internal set; }

    /// <summary>Wave number given by the path search; 0 when not reached.</summary>
    public int indexForDrawLine { get; internal set; }

    public bool isForDrawLine { get; internal set; }

    /// <summary>The level gives the cell as empty.</summary>
    public bool isChangeable { get; }

    /// <summary>The cell is the head: where the latest step ended.</summary>
    public bool isLast { get; internal set; }

    /// <summary>The cell is an endpoint.</summary>
    public bool isStart { get; }

    /// <summary>Endpoints: the latest stroke of this colour begun on an endpoint began on this one.</summary>
    public bool isStarted { get; internal set; }

    /// <summary>The endpoint at which its line was completed.</summary>
    public bool isFinished { get; internal set; }

    public bool isFinishedPrev { get; internal set; }

    /// <summary>The finished state has been counted by the stroke.</summary>
    public bool isFinishedCounter { get; internal set; }

    // Row-major number from 0, for the change lists.
    internal int Number => index - 1;

    public override string ToString() => $"{type}@{x},{y}";
}
