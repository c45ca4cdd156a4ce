using System.Text.Json.Nodes;

namespace Pairline.Game.Play;

// The level as the state dump shows it.
public partial class PageLocation
{
    /// <summary>
    /// Every cell in row-major order, the lines per colour as [x, y] lists, the counters, and the sounds
    /// played since the level began.
    /// </summary>
    /// <summary>The board's rectangle on the canvas, y down from the top (the desktop host turns it into window pixels).</summary>
    private JsonObject BoardBox()
    {
        var r = Grid?.Rect?.WorldRect() ?? default;
        var top = Scene.CanvasSize.Y - r.Top;
        return new JsonObject { ["x"] = r.X, ["y"] = top, ["width"] = r.Width, ["height"] = r.Height };
    }

    public JsonNode DumpState()
    {
        var cells = new JsonArray();
        var gridCells = grid?.GetCells() ?? new Cell[0, 0];
        for (var y = 0; y < gridCells.GetLength(0); y++)
        {
            for (var x = 0; x < gridCells.GetLength(1); x++)
            {
                var c = gridCells[y, x];
                cells.Add((JsonNode)new JsonObject
                {
                    ["type"] = c.type,
                    ["move"] = c.move,
                    ["typeRotation"] = c.typeRotation,
                    ["isLast"] = c.isLast,
                    ["isFinished"] = c.isFinished,
                    ["typeBack"] = c.typeBack,
                });
            }
        }
        var lineTable = new JsonObject();
        for (var colour = 0; colour < typesUniq.Length && colour < lines.GetLength(0); colour++)
        {
            var line = new JsonArray();
            for (var p = 0; p < lines.GetLength(1) && lines[colour, p] is { } cell; p++)
            {
                line.Add((JsonNode)new JsonArray(cell.x, cell.y));
            }
            lineTable[typesUniq[colour]] = line;
        }
        var finishedTypes = new JsonArray();
        foreach (var t in cellsFinishedTypes)
        {
            finishedTypes.Add((JsonNode?)JsonValue.Create(t));
        }
        var sounds = new JsonArray();
        foreach (var s in soundsPlayed)
        {
            sounds.Add((JsonNode?)JsonValue.Create(s));
        }
        return new JsonObject
        {
            ["cells"] = cells,
            ["lines"] = lineTable,
            ["moves"] = moves,
            ["stars"] = stars,
            ["selectedTypePrev"] = selectedTypePrev,
            ["cellsFinishedCount"] = cellsFinishedCount,
            ["cellsFinishedTypes"] = finishedTypes,
            ["fill"] = grid != null && gridCells.Length > 0 ? grid.GetFill() : 0,
            ["isFinished"] = isFinished,
            ["sounds"] = sounds,
            ["board"] = BoardBox(),
        };
    }
}
