using System.Text;
using Pairline.Game.Content;
using Pairline.Game.Play.Rules;

namespace Pairline.Game.Tests.Play;

/// <summary>
/// A level's board of the rules, played the way the cells' touches and the hint button play it, with no
/// scene: what the rules report after each event is taken (the sounds kept, the fill text noted) and cleared.
/// </summary>
public sealed class BoardPlay
{
    private BoardCell? pressed;

    public BoardPlay(Board board) => Board = board;

    public Board Board { get; }
    public Stroke Stroke => Board.Stroke;
    public List<string> Sounds { get; } = new();

    /// <summary>The fill the page would show now (-1 before the first refresh).</summary>
    public int FillShown { get; private set; } = -1;

    /// <summary>
    /// Rows of the starting grid, one token per cell: a letter is an endpoint, "." an empty cell and
    /// "#" a locked one. Colours take the order of their first appearance.
    /// </summary>
    public static BoardPlay FromRows(params string[] rows) => new(BoardOf(rows));

    public static Board BoardOf(string[] rows, bool blink = false)
    {
        var types = ParseRows(rows);
        var uniq = new List<string>();
        foreach (var t in types)
        {
            if (t != "1" && t != "0" && !uniq.Contains(t))
            {
                uniq.Add(t);
            }
        }
        var board = new Board(types, uniq.ToArray(), new int[uniq.Count, 0, 2]);
        board.SetIsBlinkOn(blink);
        return board;
    }

    public static BoardPlay FromLevel(LevelData level, bool blink = false)
    {
        var board = Board.FromLevel(level);
        board.SetIsBlinkOn(blink);
        return new BoardPlay(board);
    }

    public static string[,] ParseRows(string[] rows)
    {
        var cells = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        var types = new string[cells.Length, cells[0].Length];
        for (var y = 0; y < cells.Length; y++)
        {
            for (var x = 0; x < cells[0].Length; x++)
            {
                types[y, x] = cells[y][x] switch { "." => "1", "#" => "0", var t => t };
            }
        }
        return types;
    }

    public BoardCell C(int x, int y) => Board.Cells[y, x];

    public void Down(int x, int y)
    {
        pressed = C(x, y);
        Stroke.StartMove(pressed.type, pressed);
        Take();
    }

    public void Enter(int x, int y)
    {
        Stroke.ChangeTypeOfTile(C(x, y), true);
        Take();
    }

    public void Up()
    {
        if (pressed != null)
        {
            Stroke.StopMove();
            Take();
        }
        pressed = null;
    }

    /// <summary>
    /// A whole hint, as the hint button and the grid's timed steps run it: the furthest colour's solution,
    /// its first step as a finger going down, the others as steps that do not search, then the end of the
    /// stroke. False when a stroke runs or no colour is left.
    /// </summary>
    public bool Hint()
    {
        var type = Board.GetCellTypeHint();
        if (Stroke.isStartMove || !Board.IsColour(type))
        {
            return false;
        }
        Stroke.StartHint();
        var steps = Board.GetSolution(type);
        for (var i = 0; i < steps.Count; i++)
        {
            var cell = Board.Cells[steps[i].Row, steps[i].Column];
            if (i == 0)
            {
                Stroke.StartMove(type, cell);
            }
            else
            {
                Board.ChangeTypeOfTile(cell, false);
            }
            Take();
        }
        Stroke.StopMove();
        Take();
        return true;
    }

    /// <summary>Runs a script: "d X Y" down, "e X Y" enter, "u" lift, "h" a whole hint; steps split by ";".</summary>
    public void Run(string script)
    {
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = raw.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (p[0])
            {
                case "d":
                    Down(int.Parse(p[1]), int.Parse(p[2]));
                    break;
                case "e":
                    Enter(int.Parse(p[1]), int.Parse(p[2]));
                    break;
                case "u":
                    Up();
                    break;
                case "h":
                    Hint();
                    break;
                default:
                    throw new ArgumentException("unknown step " + raw);
            }
        }
    }

    /// <summary>Every colour's line as its cells "x,y" in position order, e.g. "A:0,0 1,0|B:".</summary>
    public string Lines() => LinesOf(Board.typesUniq, Board.lines);

    public static string LinesOf(string[] colours, BoardCell?[,] lines)
    {
        var sb = new StringBuilder();
        for (var c = 0; c < colours.Length; c++)
        {
            if (c > 0)
            {
                sb.Append('|');
            }
            sb.Append(colours[c]).Append(':');
            var first = true;
            for (var p = 0; p < lines.GetLength(1) && lines[c, p] != null; p++)
            {
                sb.Append(first ? "" : " ").Append(lines[c, p]!.x).Append(',').Append(lines[c, p]!.y);
                first = false;
            }
        }
        return sb.ToString();
    }

    public int Count(string sound) => Sounds.Count(s => s == sound);

    private void Take()
    {
        var changes = Board.Changes;
        Sounds.AddRange(changes.Sounds.Select(s => s.Name));
        if (changes.Fill)
        {
            FillShown = Board.GetFill();
        }
        changes.Clear();
    }
}
