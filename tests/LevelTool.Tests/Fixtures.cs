/*
 * Supplies puzzles to the solver and content tests and turns them to and from a compact text form.
 * Parse reads end point letters into a puzzle, and Show writes one back for failure messages.
 * RandomSmall yields a repeatable stream of small solvable puzzles, and TouchesItself classifies
 * the paths that solvers return.
 */
using Pairline.LevelTool.Generation;
using Pairline.LevelTool.Model;

namespace Pairline.LevelTool.Tests;

internal static class Fixtures
{
    /// <summary>A puzzle from rows of end point letters, '.' for open cells, rows split by '/'.</summary>
    public static Puzzle Parse(string rows)
    {
        var lines = rows.Split('/');
        var b = Board.Of(lines[0].Length, lines.Length);
        var ends = new Dictionary<char, List<int>>();
        for (var r = 0; r < lines.Length; r++)
        {
            for (var c = 0; c < lines[r].Length; c++)
            {
                if (lines[r][c] != '.')
                {
                    // Adds a list only at the first sight of a letter. Cells arrive in reading
                    // order, so the earlier end point becomes EndA.
                    ends.TryAdd(lines[r][c], []);
                    ends[lines[r][c]].Add(r * b.W + c);
                }
            }
        }
        // Sorting the letters fixes the colour numbers whatever their place on the board. "AB/AB"
        // gives EndA 0, 1 and EndB 2, 3. A letter that occurs just once throws here.
        var letters = ends.Keys.Order().ToList();
        return new Puzzle(b, letters.Select(l => ends[l][0]).ToArray(), letters.Select(l => ends[l][1]).ToArray());
    }

    /// <summary>
    /// True when two cells of the path are neighbours on the board but not consecutive in the path.
    /// On a board 4 wide, the path 0, 1, 5, 4 touches itself, as 4 lies below 0.
    /// </summary>
    public static bool TouchesItself(Board b, int[] path)
    {
        var pos = new Dictionary<int, int>();
        for (var i = 0; i < path.Length; i++)
        {
            pos[path[i]] = i;
        }
        for (var i = 0; i < path.Length; i++)
        {
            for (var d = 0; d < 4; d++)
            {
                // Neighbours lie four to a cell in one flat array; a negative entry means there is
                // none on that side.
                var y = b.Neighbour[path[i] * 4 + d];
                if (y >= 0 && pos.TryGetValue(y, out var j) && Math.Abs(i - j) > 1)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Random small puzzles with at least one solution, from two sources: coverings by paths that do not
    /// touch themselves (mostly unique) and pieces of a random Hamiltonian path (often not unique).
    /// </summary>
    public static IEnumerable<Puzzle> RandomSmall(int count, int seed)
    {
        var rng = new Random(seed);
        var made = 0;
        while (made < count)
        {
            var w = 4 + rng.Next(3);
            var h = 4 + rng.Next(3);
            var b = Board.Of(w, h);
            Puzzle? p = null;
            // The count rises only on success, so a failed attempt tries the same source again and
            // the two sources strictly alternate.
            if (made % 2 == 0)
            {
                var cov = Covering.Start(b, Math.Max(w, h) + rng.Next(3), rng);
                if (cov is not null)
                {
                    cov.Shake(20 * b.N);
                    p = cov.ToSolution().ToPuzzle();
                }
            }
            else
            {
                var ham = HamiltonianPath.Random(b, rng, 20 * b.N);
                var k = 3 + rng.Next(Math.Max(w, h));
                var cuts = new SortedSet<int>();
                while (cuts.Count < k - 1)
                {
                    // Cuts fall between 2 and N - 2, which leaves the first and last piece at
                    // least two cells. The set drops repeated draws, so the loop runs until k - 1
                    // distinct cuts exist.
                    cuts.Add(2 + rng.Next(b.N - 3));
                }
                var bounds = new List<int> { 0 };
                bounds.AddRange(cuts);
                bounds.Add(b.N);
                // A path needs two different end points. Cuts at 5 and 6 would leave a piece of
                // one cell, so that attempt is dropped.
                if (Enumerable.Range(0, k).All(i => bounds[i + 1] - bounds[i] >= 2))
                {
                    p = new Solution(b, Enumerable.Range(0, k).Select(i => ham[bounds[i]..bounds[i + 1]]).ToArray()).ToPuzzle();
                }
            }
            if (p is not null)
            {
                made++;
                yield return p;
            }
        }
    }

    /// <summary>
    /// Letters follow the colour number, so they can differ from the ones that Parse was given.
    /// </summary>
    public static string Show(Puzzle p) =>
        string.Join("/", Enumerable.Range(0, p.Board.H).Select(r =>
            string.Concat(Enumerable.Range(0, p.Board.W).Select(c => p.EndpointColour[r * p.Board.W + c] is var k && k >= 0 ? (char)('A' + k) : '.'))));
}
