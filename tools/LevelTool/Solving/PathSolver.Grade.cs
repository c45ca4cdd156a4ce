namespace Pairline.LevelTool.Solving;

/// <summary>
/// How a person gets through a level: waves of forced moves, and where those stop, a decision that
/// needs looking ahead. Depth 1: a move at a line's end that forced moves refute at once. Depth 2:
/// seeing the board's regions (a colour walled off from its partner, a cell every route must cross).
/// Depth 3: a move that only forced moves together with the regions refute. Where none of these
/// settles anything the player guesses; a guess here is always right (the level has one solution),
/// and is counted on its own.
/// </summary>
public sealed record HumanGrade(int Waves, double ForcedDepth, double FixedBeforeFirstDecision, IReadOnlyList<int> Decisions, long Guesses)
{
    public bool ForcedOnly => Decisions.Count == 0 && Guesses == 0;

    public int MaxDepth => Guesses > 0 ? 4 : Decisions.Count == 0 ? 0 : Decisions.Max();

    /// <summary>Decisions taken at one depth.</summary>
    public int DecisionsAt(int depth) => Decisions.Count(d => d == depth);

    /// <summary>
    /// The effort, in trials: a decision at look-ahead depth d costs about 3^d of them (a line's end has
    /// some three ways on, each followed that far), a guess 3^4; the share still open at the first
    /// decision, and how deep the chains of forced moves run, add a little. Forced moves alone cost
    /// next to nothing, so the figure rises in proportion to the work, not by steps.
    /// </summary>
    public double Effort =>
        Math.Round(2.0 * ForcedDepth + 10.0 * (1.0 - FixedBeforeFirstDecision)
            + 3.0 * DecisionsAt(1) + 9.0 * DecisionsAt(2) + 27.0 * DecisionsAt(3) + 81.0 * Guesses, 3);
}

public sealed partial class PathSolver
{
    /// <summary>Grades the level as a person would solve it (see <see cref="HumanGrade"/>); the solution gives the guesses.</summary>
    public HumanGrade Grade(Model.Solution solution)
    {
        var right = new bool[board.E];
        foreach (var e in solution.UsedEdges())
        {
            right[e] = true;
        }
        if (!UseReachability || !UseProbing)
        {
            throw new InvalidOperationException("grading needs reachability and probing");
        }
        Reset();
        localOnly = true;
        countDepth = true;
        var ok = Propagate();
        countDepth = false;
        var fixedBefore = FixedShare();
        var forcedDepth = (double)OpenCellWaves / n;
        var decisions = new List<int>();
        long guesses = 0;
        var scanFrom = 0;
        while (ok && FixedShare() < 1.0)
        {
            localOnly = true;
            var depth = 0;
            if (ProbeOne(ref scanFrom, ref ok))
            {
                depth = 1;
            }
            else if (ok)
            {
                localOnly = false;
                var changed = Reachability();
                if (changed < 0)
                {
                    ok = false;
                }
                else if (changed > 0)
                {
                    depth = 2;
                    localOnly = true;
                    ok = Propagate();
                }
                else if (ProbeOne(ref scanFrom, ref ok))
                {
                    depth = 3;
                }
            }
            if (!ok)
            {
                break;
            }
            if (depth == 0)
            {
                guesses++;
                ok = Guess(right);
                continue;
            }
            decisions.Add(depth);
        }
        localOnly = false;
        return new HumanGrade(Rounds, forcedDepth, fixedBefore, decisions, guesses);
    }

    /// <summary>
    /// Tries the open edges at line ends, from where the last success was, under the current
    /// propagation; the first one that fails is cut and forced moves follow. The waves spent inside
    /// the trials are not the player's, so they are not counted.
    /// </summary>
    private bool ProbeOne(ref int scanFrom, ref bool ok)
    {
        var rounds = Rounds;
        var waves = OpenCellWaves;
        for (var k = 0; k < n; k++)
        {
            var i = (scanFrom + k) % n;
            if (used[i] != need[i] - 1 || unknown[i] < 2)
            {
                continue;
            }
            for (var d = 0; d < 4; d++)
            {
                var e = edgeOf[i * 4 + d];
                if (e < 0 || edge[e] != 0)
                {
                    continue;
                }
                var mark = trailTop;
                var fits = Use(e) && Propagate();
                if (!fits)
                {
                    ClearQueue();
                }
                Undo(mark);
                Rounds = rounds;
                OpenCellWaves = waves;
                if (!fits)
                {
                    scanFrom = i;
                    localOnly = true;
                    ok = Cut(e) && Propagate();
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Takes the solution's edge at the line end with the fewest ways on, then forced moves.</summary>
    private bool Guess(bool[] right)
    {
        var best = -1;
        var bestScore = int.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var k = unknown[i];
            if (k == 0 || used[i] == need[i])
            {
                continue;
            }
            var score = used[i] == need[i] - 1 ? k * 2 : k * (k - 1) + 1;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best < 0)
        {
            return false;
        }
        for (var d = 0; d < 4; d++)
        {
            var e = edgeOf[best * 4 + d];
            if (e >= 0 && edge[e] == 0 && right[e])
            {
                localOnly = true;
                return Use(e) && Propagate();
            }
        }
        // The cell's open edges are all outside the solution: cut one.
        for (var d = 0; d < 4; d++)
        {
            var e = edgeOf[best * 4 + d];
            if (e >= 0 && edge[e] == 0)
            {
                localOnly = true;
                return Cut(e) && Propagate();
            }
        }
        return false;
    }
}
