using Pairline.Engine;
using Pairline.Game.Play;

namespace Pairline.Game.Tests.Play;

/// <summary>The properties that hold between any two events of play; throws with a description when one fails.</summary>
public static class GridInvariants
{
    public static void Check(GridHarness g, bool drawing = true) =>
        Check(g.Grid, g.Page.cellsFinishedCount, g.Page.cellsFinishedTypes, g.Page.emptyCellsStartSize, drawing);

    public static void Check(Grid grid, int cellsFinishedCount, IReadOnlyList<string> cellsFinishedTypes,
        int emptyCellsStartSize, bool drawing = true)
    {
        var lines = grid.lines;
        var length = lines.GetLength(1);
        var inLine = new HashSet<Cell>();

        // At most one head, and it is the grid's head reference.
        var heads = grid.Cells.Cast<Cell>().Where(c => c.isLast).ToList();
        Ensure(heads.Count <= 1, $"{heads.Count} heads");
        if (heads.Count == 1)
        {
            Ensure(grid.CellPrevIsLast == heads[0], "the head mark is not on the head");
        }

        for (var c = 0; c < grid.typesUniq.Length; c++)
        {
            var type = grid.typesUniq[c];
            var k = 0;
            while (k < length && lines[c, k] != null)
            {
                var cell = lines[c, k]!;
                Ensure(cell.type == type, $"{type}[{k}] at {cell.x},{cell.y} has type {cell.type}");
                Ensure(cell.move == k, $"{type}[{k}] at {cell.x},{cell.y} has move {cell.move}");
                Ensure(inLine.Add(cell), $"{cell.x},{cell.y} is in a line twice");
                if (k == 0)
                {
                    Ensure(cell.isStart, $"{type} does not begin at an endpoint");
                    Ensure(cell.typeRotation == 0, $"{type}[0] has a direction");
                }
                else
                {
                    var prev = lines[c, k - 1]!;
                    Ensure(Math.Abs(prev.x - cell.x) + Math.Abs(prev.y - cell.y) == 1,
                        $"{type}[{k - 1}] and [{k}] are not neighbours");
                    Ensure(cell.typeRotation == grid.GetTypeRotationByNearCells(cell) && cell.typeRotation != 0,
                        $"{type}[{k}] direction {cell.typeRotation}");
                    Ensure(!cell.isStart || k == LastIndex(lines, c), $"{type} passes through an endpoint");
                }
                k++;
            }
            for (var p = k; p < length; p++)
            {
                Ensure(lines[c, p] == null, $"{type} has a gap at {k}");
            }

            // Finished exactly when an endpoint carries it, at the end, with the other one started at 0.
            var finishedEnds = grid.CellsIsStart.Where(e => e.type == type && e.isFinished).ToList();
            Ensure(finishedEnds.Count <= 1, $"{type} finished twice");
            if (finishedEnds.Count == 1)
            {
                Ensure(k >= 2 && lines[c, k - 1] == finishedEnds[0], $"{type} finished away from its end");
                Ensure(lines[c, 0]!.isStarted, $"{type} finished but not begun at a started endpoint");
            }
        }

        var counted = 0;
        var empty = 0;
        foreach (var cell in grid.Cells)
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
                Ensure(cell.move == 0 && cell.typeRotation == 0 && !cell.isFinished && !inLine.Contains(cell),
                    $"empty {cell.x},{cell.y}: move {cell.move} rotation {cell.typeRotation}");
            }
            else if (!cell.isStart && cell.type != "0")
            {
                Ensure(inLine.Contains(cell), $"{cell.x},{cell.y} of {cell.type} is in no line");
            }
            else if (cell.isStart && !inLine.Contains(cell))
            {
                Ensure(cell.move == 0 && cell.typeRotation == 0, $"endpoint {cell.x},{cell.y} outside its line has move {cell.move}");
            }
            if (drawing)
            {
                CheckDrawn(cell);
            }
        }
        Ensure(cellsFinishedCount == counted, $"count {cellsFinishedCount}, {counted} cells counted");
        Ensure(cellsFinishedTypes.Count == counted, "finished list out of step");
        foreach (var type in grid.typesUniq)
        {
            var finished = grid.CellsIsStart.Count(e => e.type == type && e.isFinishedCounter);
            Ensure(cellsFinishedTypes.Count(t => t == type) == finished, $"{type} listed as finished {finished} times wrongly");
        }

        var s = emptyCellsStartSize;
        var fill = s == 0 ? 100 : Math.Clamp(100 - (int)MathF.Ceiling(100f / s * empty), 0, 100);
        Ensure(grid.GetFill() == fill, $"fill {grid.GetFill()} with {empty} of {s} empty");
        Ensure((grid.GetFill() == 100) == (empty == 0), "fill 100 with empty cells left");
    }

    private static int LastIndex(Cell?[,] lines, int c)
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
        var parts = holder.Children.Where(o => !o.IsDestroying).ToList();
        if (!Cell.IsLetter(cell.type))
        {
            Ensure(parts.Count == 0, $"{cell.x},{cell.y} ({cell.type}) has tile parts");
            return;
        }
        Ensure(parts.Count == 1 && parts[0].Name == "CellTile" + cell.type + "Rotations", $"{cell.x},{cell.y} tile parts");
        var r = cell.cellTile.cellTileRotations!;
        Ensure(r.CellTile_RotationUpUI!.ActiveSelf == (cell.typeRotation == 1)
            && r.CellTile_RotationRightUI!.ActiveSelf == (cell.typeRotation == 2)
            && r.CellTile_RotationDownUI!.ActiveSelf == (cell.typeRotation == 3)
            && r.CellTile_RotationLeftUI!.ActiveSelf == (cell.typeRotation == 4), $"{cell.x},{cell.y} segment");
        Ensure(cell.cellTile.cellTileMin!.CellTile_MinUI!.GameObject.ActiveSelf == cell.isLast, $"{cell.x},{cell.y} head dot");
        Ensure(cell.cellTile.cellTileMain!.CellTile_MainUI!.GameObject.ActiveSelf == cell.isStart, $"{cell.x},{cell.y} endpoint dot");
    }

    private static void Ensure(bool ok, string what)
    {
        if (!ok)
        {
            throw new InvariantException(what);
        }
    }
}

public sealed class InvariantException(string message) : Exception(message);
