/*
 * Verifies that a board, its stroke and, for a grid, the drawn cells agree with one another, and
 * throws an InvariantException at the first disagreement. The checks only compare state, so they
 * can run after any event of play. The board check first walks each colour's line and marks the
 * cells it meets, then walks all cells and uses those marks to find any that belong to no line. A
 * grid goes through the same board check before its cells are compared with what they show.
 */
using System.Runtime.CompilerServices;
using Pairline.Engine;
using Pairline.Game.Play;
using Pairline.Game.Play.Rules;
using Pairline.Game.Templates;

namespace Pairline.Game.Tests.Play;

/// <summary>The properties that hold between any two events of play; throws with a description when one fails.</summary>
public static class GridInvariants
{
    /// <summary>The rules' state of a board and its stroke.</summary>
    public static void Check(BoardPlay play) => Check(play.Board);

    /// <summary>The rules' state, and that every cell of the grid shows it.</summary>
    public static void Check(Grid grid)
    {
        // The rules are checked first, so a failure reported by CheckDrawn means that the drawing
        // differs from a state already found consistent.
        Check(grid.board);
        foreach (var cell in grid.Cells)
        {
            CheckDrawn(cell);
        }
    }

    /// <summary>
    /// Compares facts the board stores more than once: the lines table against the cells, the
    /// finished marks against the stroke's list and count, and the fill against the number of empty
    /// cells.
    /// </summary>
    public static void Check(Board board)
    {
        var stroke = board.Stroke;
        var lines = board.lines;
        var length = lines.GetLength(1);
        // The marks are shared by all colours, so a cell held by two different lines is caught as
        // well as one repeated in a single line. The cells' index starts at 1, hence the - 1: on a
        // 3 by 3 board, 1 to 9 become slots 0 to 8.
        var inLine = new bool[board.w * board.h]; // by the cells' row-major number

        // At most one head, and it is the board's head reference.
        var heads = 0;
        // No head at all is allowed. The check goes one way: a marked cell must be the reference,
        // but the reference may point to a cell without the mark.
        foreach (var cell in board.Cells)
        {
            if (cell.isLast)
            {
                heads++;
                Ensure(board.CellPrevIsLast == cell, "the head mark is not on the head");
            }
        }
        Ensure(heads <= 1, $"{heads} heads");

        for (var c = 0; c < board.typesUniq.Length; c++)
        {
            var type = board.typesUniq[c];
            var k = 0;
            // Stops at the first null or at the end of the row, which leaves k as the length of
            // the line; the checks after the loop rely on that.
            while (k < length && lines[c, k] != null)
            {
                var cell = lines[c, k]!;
                Ensure(cell.type == type, $"{type}[{k}] at {cell.x},{cell.y} has type {cell.type}");
                Ensure(cell.move == k, $"{type}[{k}] at {cell.x},{cell.y} has move {cell.move}");
                Ensure(!inLine[cell.index - 1], $"{cell.x},{cell.y} is in a line twice");
                inLine[cell.index - 1] = true;
                if (k == 0)
                {
                    Ensure(cell.isStart, $"{type} does not begin at an endpoint");
                    Ensure(cell.typeRotation == 0, $"{type}[0] has a direction");
                }
                else
                {
                    var prev = lines[c, k - 1]!;
                    // The sum of the two distances is 1 only for cells that share a side: (0,0)
                    // and (1,0) give 1, the diagonal (0,0) and (1,1) give 2.
                    Ensure(Math.Abs(prev.x - cell.x) + Math.Abs(prev.y - cell.y) == 1,
                        $"{type}[{k - 1}] and [{k}] are not neighbours");
                    // The stored direction must equal the one worked out afresh from the
                    // neighbours, and only position 0 may have none.
                    Ensure(cell.typeRotation == board.GetTypeRotationByNearCells(cell) && cell.typeRotation != 0,
                        $"{type}[{k}] direction {cell.typeRotation}");
                    // An endpoint after position 0 must close the line. The end is looked up
                    // separately because k is still counting at this point.
                    Ensure(!cell.isStart || k == LastIndex(lines, c), $"{type} passes through an endpoint");
                }
                k++;
            }
            // Positions are filled without holes, so everything after the first null must be null
            // too.
            for (var p = k; p < length; p++)
            {
                Ensure(lines[c, p] == null, $"{type} has a gap at {k}");
            }

            // Finished exactly when an endpoint carries it, at the end, with the other one started at 0.
            var finishedEnds = 0;
            var counters = 0;
            foreach (var end in board.CellsIsStart)
            {
                if (end.type != type)
                {
                    continue;
                }
                counters += end.isFinishedCounter ? 1 : 0;
                if (end.isFinished)
                {
                    finishedEnds++;
                    // A finished line has at least its two endpoints. This check also guarantees
                    // that position 0 is filled before the next one reads it.
                    Ensure(k >= 2 && lines[c, k - 1] == end, $"{type} finished away from its end");
                    Ensure(lines[c, 0]!.isStarted, $"{type} finished but not begun at a started endpoint");
                }
            }
            Ensure(finishedEnds <= 1, $"{type} finished twice");
            var listed = 0;
            foreach (var t in stroke.cellsFinishedTypes)
            {
                listed += t == type ? 1 : 0;
            }
            // A type is listed once for each of its counted endpoints. With at most one finished
            // end, and counted equal to finished as checked below, that is zero or one entry.
            Ensure(listed == counters, $"{type} listed as finished {listed} times, counted {counters}");
        }

        // This pass goes from the cells back to the lines, and finds what the walk along the lines
        // cannot: cells with a colour that no line contains.
        var counted = 0;
        var empty = 0;
        foreach (var cell in board.Cells)
        {
            Ensure(cell.isFinishedCounter == cell.isFinished, $"{cell.x},{cell.y} counted {cell.isFinishedCounter} finished {cell.isFinished}");
            Ensure(!cell.isFinished || cell.isStart, $"{cell.x},{cell.y} finished but no endpoint");
            if (cell.isFinishedCounter)
            {
                counted++;
            }
            if (cell.type == "1")
            {
                empty++;
                // Giving a cell back as empty ("1") must reset all of its line state, or a stale
                // position or direction would show up here.
                Ensure(cell.move == 0 && cell.typeRotation == 0 && !cell.isFinished && !inLine[cell.index - 1],
                    $"empty {cell.x},{cell.y}: move {cell.move} rotation {cell.typeRotation}");
            }
            else if (!cell.isStart && cell.type != "0")
            {
                // An endpoint keeps its colour without a line and a locked cell ("0") has none, so
                // only other coloured cells must be in one.
                Ensure(inLine[cell.index - 1], $"{cell.x},{cell.y} of {cell.type} is in no line");
            }
            else if (cell.isStart && !inLine[cell.index - 1])
            {
                Ensure(cell.move == 0 && cell.typeRotation == 0, $"endpoint {cell.x},{cell.y} outside its line has move {cell.move}");
            }
        }
        Ensure(stroke.cellsFinishedCount == counted, $"count {stroke.cellsFinishedCount}, {counted} cells counted");
        Ensure(stroke.cellsFinishedTypes.Count == counted, "finished list out of step");

        var s = board.emptyCellsStartSize;
        // Rounding the empty share up keeps the fill below 100 while a cell is empty: 1 of 300 is
        // 0.33, taken as 1, so 99. With 1 of 3 left it is 100 - 34 = 66. A board that starts with
        // no empty cell counts as full, which also avoids dividing by zero.
        var fill = s == 0 ? 100 : Math.Clamp(100 - (int)MathF.Ceiling(100f / s * empty), 0, 100);
        var shown = board.GetFill();
        Ensure(shown == fill, $"fill {shown} with {empty} of {s} empty");
        Ensure((shown == 100) == (empty == 0), "fill 100 with empty cells left");
    }

    /// <summary>
    /// Gives -1 for a colour without a line, and the last filled position otherwise.
    /// </summary>
    private static int LastIndex(BoardCell?[,] lines, int c)
    {
        var k = 0;
        while (k < lines.GetLength(1) && lines[c, k] != null)
        {
            k++;
        }
        return k - 1;
    }

    /// <summary>What the cell shows agrees with its state.</summary>
    private static void CheckDrawn(Cell cell)
    {
        Ensure(cell.typeShow == cell.type && cell.typeRotationShow == cell.typeRotation && cell.isLastShow == cell.isLast,
            $"{cell.x},{cell.y} drawn as {cell.typeShow}/{cell.typeRotationShow}/{cell.isLastShow}");
        var holder = cell.cellTile!.cellTileRotations!.GameObject;
        // Hidden parts and parts waiting to be destroyed may still be among the children, so they
        // are left out before counting.
        var parts = holder.Children.Where(o => o.ActiveSelf && !o.IsDestroying).ToList();
        // Empty and locked cells have no letter and must show no part. The return skips the checks
        // below, which build on a letter's part.
        if (!Look.IsLetter(cell.type))
        {
            Ensure(parts.Count == 0, $"{cell.x},{cell.y} ({cell.type}) has tile parts");
            return;
        }
        Ensure(parts.Count == 1 && parts[0].Name == "CellTile" + cell.type + "Rotations", $"{cell.x},{cell.y} tile parts");
        var r = cell.cellTile.cellTileRotations!;
        // Directions 1 to 4 stand for up, right, down and left, and exactly the matching segment
        // is active. At 0, the first cell of a line or an endpoint without one, all four must be
        // off.
        Ensure(r.CellTile_RotationUpUI!.ActiveSelf == (cell.typeRotation == 1)
            && r.CellTile_RotationRightUI!.ActiveSelf == (cell.typeRotation == 2)
            && r.CellTile_RotationDownUI!.ActiveSelf == (cell.typeRotation == 3)
            && r.CellTile_RotationLeftUI!.ActiveSelf == (cell.typeRotation == 4), $"{cell.x},{cell.y} segment");
        Ensure(cell.cellTile.cellTileMin!.CellTile_MinUI!.GameObject.ActiveSelf == cell.isLast, $"{cell.x},{cell.y} head dot");
        Ensure(cell.cellTile.cellTileMain!.CellTile_MainUI!.GameObject.ActiveSelf == cell.isStart, $"{cell.x},{cell.y} endpoint dot");
    }

    /// <summary>
    /// Used for messages that are plain literals; interpolated ones bind to the overload below,
    /// which takes a handler.
    /// </summary>
    private static void Ensure(bool ok, string what)
    {
        if (!ok)
        {
            throw new InvariantException(what);
        }
    }

    // The description is only formatted when the check fails: the property tests check after every event.
    private static void Ensure(bool ok, [InterpolatedStringHandlerArgument(nameof(ok))] ref FailureText what)
    {
        if (!ok)
        {
            throw new InvariantException(what.ToStringAndClear());
        }
    }

    /// <summary>
    /// Lets the compiler turn an interpolated message into calls on this struct. When the condition
    /// holds, the expressions inside the message are not evaluated either, so they must have no
    /// side effects that a check relies on.
    /// </summary>
    [InterpolatedStringHandler]
    private ref struct FailureText
    {
        private DefaultInterpolatedStringHandler inner;

        public FailureText(int literalLength, int formattedCount, bool ok, out bool shouldAppend)
        {
            // A false value makes the generated code skip every Append call, so the default inner
            // handler is never written to on the passing path.
            shouldAppend = !ok;
            inner = ok ? default : new DefaultInterpolatedStringHandler(literalLength, formattedCount);
        }

        public void AppendLiteral(string s) => inner.AppendLiteral(s);

        public void AppendFormatted<T>(T value) => inner.AppendFormatted(value);

        public string ToStringAndClear() => inner.ToStringAndClear();
    }
}

/// <summary>
/// A type of its own lets a caller tell a broken invariant from any other exception thrown during
/// play.
/// </summary>
public sealed class InvariantException(string message) : Exception(message);
