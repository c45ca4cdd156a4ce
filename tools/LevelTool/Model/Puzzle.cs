namespace Pairline.LevelTool.Model;

/// <summary>The puzzle as the player sees it: a grid and the two end points of every colour.</summary>
public sealed class Puzzle
{
    public Puzzle(Board board, int[] endA, int[] endB)
    {
        if (endA.Length != endB.Length)
        {
            throw new ArgumentException("every colour needs two end points");
        }
        Board = board;
        EndA = endA;
        EndB = endB;
        EndpointColour = new int[board.N];
        Array.Fill(EndpointColour, -1);
        for (var c = 0; c < endA.Length; c++)
        {
            foreach (var cell in new[] { endA[c], endB[c] })
            {
                if (cell < 0 || cell >= board.N || EndpointColour[cell] >= 0 || endA[c] == endB[c])
                {
                    throw new ArgumentException($"end point of colour {c} is off the grid or shared");
                }
                EndpointColour[cell] = c;
            }
        }
    }

    public Board Board { get; }
    public int Colours => EndA.Length;
    public int[] EndA { get; }
    public int[] EndB { get; }

    /// <summary>[cell] = colour whose end point the cell is, or -1.</summary>
    public int[] EndpointColour { get; }
}
