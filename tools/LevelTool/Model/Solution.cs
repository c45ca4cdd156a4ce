namespace Pairline.LevelTool.Model;

/// <summary>A full solution: one path of cells per colour, from its first end point to its second.</summary>
public sealed class Solution
{
    public Solution(Board board, int[][] paths)
    {
        Board = board;
        Paths = paths;
        Colour = new int[board.N];
        Step = new int[board.N];
        Array.Fill(Colour, -1);
        for (var c = 0; c < paths.Length; c++)
        {
            for (var s = 0; s < paths[c].Length; s++)
            {
                var cell = paths[c][s];
                if (cell < 0 || cell >= board.N || Colour[cell] >= 0)
                {
                    throw new ArgumentException($"path of colour {c} leaves the grid or crosses another");
                }
                Colour[cell] = c;
                Step[cell] = s;
            }
        }
    }

    public Board Board { get; }
    public int[][] Paths { get; }
    public int Colours => Paths.Length;

    /// <summary>[cell] = colour covering the cell, -1 for none.</summary>
    public int[] Colour { get; }

    /// <summary>[cell] = place of the cell along its path.</summary>
    public int[] Step { get; }

    public Puzzle ToPuzzle() =>
        new(Board, Paths.Select(p => p[0]).ToArray(), Paths.Select(p => p[^1]).ToArray());

    /// <summary>The used edges, as a sorted array of edge ids.</summary>
    public int[] UsedEdges()
    {
        var edges = new List<int>();
        foreach (var path in Paths)
        {
            for (var s = 1; s < path.Length; s++)
            {
                edges.Add(Board.EdgeBetween(path[s - 1], path[s]));
            }
        }
        edges.Sort();
        return edges.ToArray();
    }
}
