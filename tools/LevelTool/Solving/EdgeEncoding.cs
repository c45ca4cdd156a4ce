using Pairline.LevelTool.Model;

namespace Pairline.LevelTool.Solving;

/// <summary>
/// The puzzle as clauses over edge and colour variables: an end point uses exactly one edge, any
/// other cell exactly two; every cell has exactly one colour; a used edge joins cells of one colour.
/// Detached cycles are not excluded here: <see cref="CycleCut"/> makes the clause that forbids one
/// found in a model, to be added lazily.
/// </summary>
public sealed class EdgeEncoding
{
    public EdgeEncoding(Puzzle puzzle)
    {
        Puzzle = puzzle;
        var b = puzzle.Board;
        Board = b;
        Variables = b.E + b.N * puzzle.Colours;
    }

    private List<int[]>? clauses;

    /// <summary>All clauses of the encoding (built on first use).</summary>
    public List<int[]> Clauses => clauses ??= Build();

    private List<int[]> Build()
    {
        var puzzle = Puzzle;
        var b = Board;
        var clauses = new List<int[]>();
        var k = puzzle.Colours;

        for (var cell = 0; cell < b.N; cell++)
        {
            var edges = new List<int>();
            for (var d = 0; d < 4; d++)
            {
                if (b.EdgeOf[cell * 4 + d] >= 0)
                {
                    edges.Add(EdgeVar(b.EdgeOf[cell * 4 + d]));
                }
            }
            var own = puzzle.EndpointColour[cell];
            ExactlyCount(clauses, edges, own >= 0 ? 1 : 2);

            // Colours: end points are fixed; other cells take exactly one.
            if (own >= 0)
            {
                for (var c = 0; c < k; c++)
                {
                    clauses.Add([c == own ? ColourVar(cell, c) : -ColourVar(cell, c)]);
                }
            }
            else
            {
                var colours = Enumerable.Range(0, k).Select(c => ColourVar(cell, c)).ToList();
                ExactlyCount(clauses, colours, 1);
            }
        }

        // A used edge carries one colour across.
        for (var e = 0; e < b.E; e++)
        {
            var ev = EdgeVar(e);
            for (var c = 0; c < k; c++)
            {
                var xa = ColourVar(b.EdgeA[e], c);
                var xb = ColourVar(b.EdgeB[e], c);
                clauses.Add([-ev, -xa, xb]);
                clauses.Add([-ev, xa, -xb]);
            }
        }
        return clauses;
    }

    public Puzzle Puzzle { get; }
    public Board Board { get; }
    public int Variables { get; }

    public int EdgeVar(int edge) => edge + 1;

    public int ColourVar(int cell, int colour) => Board.E + cell * Puzzle.Colours + colour + 1;

    /// <summary>The clause that some edge of the solution is not used: any model must differ from it.</summary>
    public int[] Blocking(Solution solution) => solution.UsedEdges().Select(e => -EdgeVar(e)).ToArray();

    /// <summary>
    /// Given the used edges of a model, the clauses that cut its detached cycles: for each cycle, one
    /// of the edges leaving its cells must be used. Empty when the model has none.
    /// </summary>
    public List<int[]> CycleCuts(bool[] usedEdge)
    {
        var b = Board;
        var seen = new bool[b.N];
        var cuts = new List<int[]>();
        for (var start = 0; start < b.N; start++)
        {
            if (seen[start])
            {
                continue;
            }
            var component = new List<int>();
            var stack = new Stack<int>();
            stack.Push(start);
            seen[start] = true;
            var hasEnd = false;
            while (stack.Count > 0)
            {
                var x = stack.Pop();
                component.Add(x);
                hasEnd |= Puzzle.EndpointColour[x] >= 0;
                for (var d = 0; d < 4; d++)
                {
                    var e = b.EdgeOf[x * 4 + d];
                    if (e >= 0 && usedEdge[e] && !seen[b.Neighbour[x * 4 + d]])
                    {
                        seen[b.Neighbour[x * 4 + d]] = true;
                        stack.Push(b.Neighbour[x * 4 + d]);
                    }
                }
            }
            if (!hasEnd)
            {
                cuts.Add(CycleCut(component));
            }
        }
        return cuts;
    }

    public int[] CycleCut(IReadOnlyCollection<int> cells)
    {
        var b = Board;
        var inside = new HashSet<int>(cells);
        var clause = new List<int>();
        foreach (var x in cells)
        {
            for (var d = 0; d < 4; d++)
            {
                var y = b.Neighbour[x * 4 + d];
                if (y >= 0 && !inside.Contains(y))
                {
                    clause.Add(EdgeVar(b.EdgeOf[x * 4 + d]));
                }
            }
        }
        return clause.ToArray();
    }

    /// <summary>Exactly <paramref name="count"/> of the literals are true (count 1 or 2, at most four literals for 2).</summary>
    private static void ExactlyCount(List<int[]> clauses, List<int> lits, int count)
    {
        if (lits.Count < count)
        {
            clauses.Add([]);
            return;
        }
        if (count == 1)
        {
            clauses.Add(lits.ToArray());
            for (var i = 0; i < lits.Count; i++)
            {
                for (var j = i + 1; j < lits.Count; j++)
                {
                    clauses.Add([-lits[i], -lits[j]]);
                }
            }
            return;
        }
        // Exactly two: no three together, and every set of all but one holds a true literal.
        for (var i = 0; i < lits.Count; i++)
        {
            for (var j = i + 1; j < lits.Count; j++)
            {
                for (var m = j + 1; m < lits.Count; m++)
                {
                    clauses.Add([-lits[i], -lits[j], -lits[m]]);
                }
            }
        }
        var n = lits.Count;
        foreach (var subset in Subsets(lits, n - 1))
        {
            clauses.Add(subset);
        }
    }

    private static IEnumerable<int[]> Subsets(List<int> lits, int size)
    {
        if (size <= 0)
        {
            yield break;
        }
        if (size == lits.Count)
        {
            yield return lits.ToArray();
            yield break;
        }
        // Only size n-1 is used here: leave one literal out in turn.
        for (var skip = 0; skip < lits.Count; skip++)
        {
            yield return lits.Where((_, i) => i != skip).ToArray();
        }
    }
}
