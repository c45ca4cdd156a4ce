using System.Numerics;

namespace Pairline.Bench;

/// <summary>
/// The primitives of a 15 x 15 board, in screen canvas units (y down): 225 rounded cells, about 80 end
/// points, about 80 thick lines with round ends and 150 short labels. Both programs draw exactly these.
/// </summary>
public sealed class BoardLayout
{
    public const int Side = 15;
    public const float Cell = 66f;
    public static readonly Vector2 Origin = new((1080 - Side * Cell) / 2, 420);

    public record struct RoundedRect(float X, float Y, float W, float H, float Radius, Pairline.Engine.Color Color);
    public record struct Circle(Vector2 Center, float Radius, Pairline.Engine.Color Color);
    public record struct Line(Vector2 A, Vector2 B, float Width, Pairline.Engine.Color Color);
    public record struct Label(string Text, Vector2 Center, float Size, Pairline.Engine.Color Color);

    /// <summary>Per cell, in cell order: what that cell draws (a scene groups primitives by cell, as a game does).</summary>
    public List<(RoundedRect Back, Circle? Dot, Line? Line, Label? Label)> Cells { get; } = new();

    private static readonly string[] Palette =
    [
        "#F47886", "#FDC66A", "#5DCDB4", "#496BE2", "#8C51D5", "#F0FAFC", "#469E59", "#5E2957",
        "#FFFC7F", "#D089E7", "#FF4E62", "#EE835B", "#3D10ED", "#D1EC09", "#24757B",
    ];

    public static Vector2 CenterOf(int x, int y) => Origin + new Vector2((x + 0.5f) * Cell, (y + 0.5f) * Cell);

    public static BoardLayout Create()
    {
        var b = new BoardLayout();
        var rnd = new Random(7);
        var back = Pairline.Engine.Color.FromHtml("#1A1F2B");
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                var i = y * Side + x;
                var color = Pairline.Engine.Color.FromHtml(Palette[rnd.Next(Palette.Length)]);
                var rect = new RoundedRect(Origin.X + x * Cell + 3, Origin.Y + y * Cell + 3, Cell - 6, Cell - 6, 10, back);
                var c = CenterOf(x, y);
                Circle? dot = i % 14 < 5 ? new Circle(c, Cell * 0.36f, color) : null;
                Line? line = x > 0 && (i * 5) % 14 < 5 ? new Line(c, CenterOf(x - 1, y), Cell * 0.34f, color) : null;
                Label? label = i % 3 != 2 ? new Label(((char)('A' + i % 15)).ToString() + (i % 10), c, Cell * 0.42f,
                    Pairline.Engine.Color.FromHtml("#F3F5F9")) : null;
                b.Cells.Add((rect, dot, line, label));
            }
        }
        return b;
    }

}
