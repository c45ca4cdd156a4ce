/*
 * Searches for an assignment that satisfies a set of clauses. Solve returns to the root and runs
 * Search in rounds; Search repeats Propagate and the Check hook, then either learns from a
 * conflict through Analyze and BacktrackTo or branches with PickBranch. These steps share the
 * trail, litVal, level and reason, which Assign writes, while trailLim holds the trail length at
 * which each decision level starts. Clauses of three or more literals lie in the arena and are
 * watched through their first two; shorter ones become implications or root assignments. A model
 * must be read before the next AddClause or Solve, since both backtrack.
 */
namespace Pairline.LevelTool.Solving;

/// <summary>
/// A small conflict-driven clause-learning SAT solver: two watched literals with separate binary
/// implication lists, first-UIP learning with local minimisation, activity-based branching with saved
/// phases, Luby restarts and reduction of learnt clauses by literal block distance. Clauses may be added
/// between calls (incremental). A hook may inspect every propagation fixpoint and hand back a clause that
/// the current assignment falsifies (lazy constraints).
/// </summary>
public sealed class Cdcl
{
    /// <summary>Inspects the assignment at a fixpoint; returns a clause it falsifies, or null.</summary>
    public delegate int[]? FixpointCheck(Cdcl solver);

    private int nVars;
    /// <summary>
    /// Indexed by internal literal with both signs stored, so litVal[l ^ 1] is the negative of
    /// litVal[l].
    /// </summary>
    private sbyte[] litVal = [];
    private int[] level = [];
    /// <summary>
    /// The offset of 2 keeps binary reasons apart from -1: other literal 0 is stored as -2 and
    /// literal 5 as -7, and -r - 2 gives the literal back.
    /// </summary>
    private int[] reason = []; // >= 0: clause; -1: decision or unit; <= -2: binary, -(other literal) - 2
    private int[] trail = [];
    private int trailLen;
    private readonly List<int> trailLim = [];
    /// <summary>
    /// Trail entries below this position have been propagated; BacktrackTo lowers it together with
    /// the trail.
    /// </summary>
    private int qhead;

    /// <summary>
    /// A clause at cref has its length at cref, its flags at cref + 1 (bit 0 learnt, bit 1 deleted,
    /// block distance from bit 2 up) and its literals from cref + 2. Deleted clauses keep their
    /// space, so references stay valid.
    /// </summary>
    private int[] arena = new int[1 << 14];
    private int arenaLen;
    private readonly List<int> learnts = [];
    private readonly List<int> originals = [];
    /// <summary>
    /// [literal] = clauses to visit when that literal becomes false. The entry at the same place in
    /// watchBlock is another literal of the clause; if it is true, the visit ends without reading
    /// the arena.
    /// </summary>
    private int[][] watchCref = [];
    private int[][] watchBlock = [];
    private int[] watchLen = [];
    /// <summary>
    /// [literal] = literals that must be true once that literal is true.
    /// </summary>
    private int[][] binImp = [];
    private int[] binLen = [];

    private double[] activity = [];
    /// <summary>
    /// DecayActivity enlarges this by a factor of 1.25 per conflict, so newer bumps outweigh older
    /// ones without a pass over the activity array.
    /// </summary>
    private double varInc = 1.0;
    private int[] heap = [];
    private int heapLen;
    /// <summary>
    /// [variable] = its place in the heap, or -1 when it is not there.
    /// </summary>
    private int[] heapPos = [];
    /// <summary>
    /// The value a variable had when last unassigned, reused by PickBranch; it starts as false, so
    /// a first branch takes the negative literal.
    /// </summary>
    private bool[] phase = [];
    /// <summary>
    /// Marks belonging to Analyze, which expects them cleared on entry and clears them through
    /// toClear before it returns.
    /// </summary>
    private bool[] seen = [];
    private readonly List<int> learnt = [];
    private readonly List<int> toClear = [];
    /// <summary>
    /// Nothing resets this: once set, Solve returns false and AddClause ignores its input.
    /// </summary>
    private bool unsatAtRoot;
    private readonly int[] binScratch = new int[2];

    public Cdcl(int variables)
    {
        Grow(variables);
    }

    public int Variables => nVars;
    public long Conflicts { get; private set; }
    public long Decisions { get; private set; }
    public long Propagations { get; private set; }
    public FixpointCheck? Check { get; set; }

    /// <summary>
    /// Only variables below this index (internal, from 0) are branched on while any is open; the others
    /// are expected to follow by propagation and are branched on only as a last resort.
    /// </summary>
    public int BranchVariables
    {
        get => branchVariables;
        set
        {
            branchVariables = value;
            // Rebuild the heap with the unassigned variables below the new limit. Assigned ones
            // come back through BacktrackTo when they lose their value.
            heapLen = 0;
            for (var v = 0; v < nVars; v++)
            {
                heapPos[v] = -1;
            }
            for (var v = 0; v < Math.Min(value, nVars); v++)
            {
                if (litVal[2 * v] == 0)
                {
                    HeapInsert(v);
                }
            }
        }
    }

    private int branchVariables = int.MaxValue;

    /// <summary>Number of assigned literals; the assignment's order is stable below this point across backtracking.</summary>
    public int TrailLength => trailLen;

    /// <summary>
    /// The first trail position the fixpoint hook has not seen: everything below it is unchanged since
    /// the hook last returned null.
    /// </summary>
    public int UncheckedFrom => uncheckedFrom;

    /// <summary>
    /// Search raises this when the hook returns null, and BacktrackTo lowers it when the trail is
    /// cut below it.
    /// </summary>
    private int uncheckedFrom;

    /// <summary>The i-th assigned literal, in internal form (2 x variable + 1 when negative, variables from 0).</summary>
    public int TrailLiteral(int i) => trail[i];

    /// <summary>Value of an internal literal: 1, -1, or 0.</summary>
    public int LitValue(int lit) => litVal[lit];

    /// <summary>
    /// DIMACS 3 becomes 4 and -3 becomes 5, so lit &gt;&gt; 1 is the variable and lit ^ 1 the
    /// negation. Zero is not a literal.
    /// </summary>
    public static int Lit(int dimacs) => dimacs > 0 ? 2 * (dimacs - 1) : 2 * (-dimacs - 1) + 1;

    /// <summary>Value of a DIMACS literal in the current assignment or model: 1, -1, or 0 when unassigned.</summary>
    public int Value(int dimacs) => litVal[Lit(dimacs)];

    /// <summary>
    /// Adds unassigned variables and keeps existing clauses and assignments; a smaller or equal
    /// count changes nothing.
    /// </summary>
    public void Grow(int variables)
    {
        if (variables <= nVars)
        {
            return;
        }
        var old = nVars;
        nVars = variables;
        Array.Resize(ref litVal, 2 * nVars);
        Array.Resize(ref level, nVars);
        Array.Resize(ref reason, nVars);
        Array.Resize(ref trail, nVars);
        Array.Resize(ref watchCref, 2 * nVars);
        Array.Resize(ref watchBlock, 2 * nVars);
        Array.Resize(ref watchLen, 2 * nVars);
        Array.Resize(ref binImp, 2 * nVars);
        Array.Resize(ref binLen, 2 * nVars);
        Array.Resize(ref activity, nVars);
        Array.Resize(ref heap, nVars);
        Array.Resize(ref heapPos, nVars);
        Array.Resize(ref phase, nVars);
        Array.Resize(ref seen, nVars);
        for (var l = 2 * old; l < 2 * nVars; l++)
        {
            // The lists start with room for four because AddWatch and AddImp grow them by
            // doubling, which would leave an empty array empty.
            watchCref[l] = new int[4];
            watchBlock[l] = new int[4];
            binImp[l] = new int[4];
        }
        for (var v = old; v < nVars; v++)
        {
            heapPos[v] = -1;
            // New variables enter the heap whatever the branching limit is; setting
            // BranchVariables afterwards applies the limit to them.
            HeapInsert(v);
        }
    }

    /// <summary>Adds a clause of DIMACS literals. Must be called at decision level 0 (between solves).</summary>
    public void AddClause(ReadOnlySpan<int> dimacs)
    {
        // The simplification below treats values as permanent, which holds for root assignments
        // alone.
        BacktrackTo(0);
        if (unsatAtRoot)
        {
            return;
        }
        if (scratch.Length < dimacs.Length)
        {
            scratch = new int[dimacs.Length * 2];
        }
        // Collect the literals that are still open. With variable 2 false at the root, the clause
        // 1 2 1 shrinks to the unit 1.
        var count = 0;
        foreach (var d in dimacs)
        {
            var l = Lit(d);
            var v = litVal[l];
            if (v == 1)
            {
                return; // satisfied at the root
            }
            if (v == -1)
            {
                continue;
            }
            var dup = false;
            for (var i = 0; i < count; i++)
            {
                if (scratch[i] == (l ^ 1))
                {
                    return; // tautology
                }
                dup |= scratch[i] == l;
            }
            if (!dup)
            {
                scratch[count++] = l;
            }
        }
        // No literal can become true any more, so the clauses contradict each other.
        if (count == 0)
        {
            unsatAtRoot = true;
            return;
        }
        if (count == 1)
        {
            // Propagate the unit at once, so that clauses added later are simplified against its
            // consequences.
            Assign(scratch[0], -1);
            if (Propagate() >= 0 || PropagateConflictBinary)
            {
                unsatAtRoot = true;
            }
            return;
        }
        if (count == 2)
        {
            AddBinary(scratch[0], scratch[1]);
            return;
        }
        originals.Add(StoreClause(scratch.AsSpan(0, count), false, 0));
    }

    private int[] scratch = new int[64];

    /// <summary>Solves under the clauses so far. True: a model is in place (read it with <see cref="Value"/>).</summary>
    public bool Solve(long conflictLimit = long.MaxValue)
    {
        BacktrackTo(0);
        if (unsatAtRoot)
        {
            return false;
        }
        var restart = 0;
        // Search decreases this by reference, so the conflict limit spans the restarts.
        var budget = conflictLimit;
        while (true)
        {
            // The Luby factors 1, 1, 2, 1, 1, 2, 4 give quotas of 64, 64, 128, 64, 64, 128 and 256
            // conflicts.
            var quota = (long)(Luby(restart++) * 64);
            var result = Search(quota, ref budget);
            if (result != 0)
            {
                return result > 0;
            }
            if (budget <= 0)
            {
                // Search has already returned to the root here, so the solver can be called again
                // and keeps what it learnt.
                throw new TimeoutException("conflict limit reached");
            }
        }
    }

    /// <summary>
    /// Returns 1 with a model in place, -1 when the clauses are unsatisfiable, or 0 when the quota
    /// or budget is used up. Both limits are tested after a propagation without conflict, so a run
    /// of conflicts can overshoot them.
    /// </summary>
    private int Search(long quota, ref long budget)
    {
        long conflictsHere = 0;
        while (true)
        {
            var conflict = Propagate();
            // Propagate returns -1 for a binary conflict as well as for a fixpoint, so both
            // conditions are needed before the hook may look.
            if (conflict == -1 && !PropagateConflictBinary && Check is not null)
            {
                var extra = Check(this);
                if (extra is null)
                {
                    uncheckedFrom = trailLen;
                }
                else
                {
                    conflict = AddFalsifiedClause(extra);
                    if (conflict == -2)
                    {
                        if (unsatAtRoot)
                        {
                            return -1;
                        }
                        // The trail may have changed, so propagate again and then ask the hook
                        // again before any branching.
                        continue; // the clause propagated instead of conflicting
                    }
                }
            }
            if (conflict != -1 || PropagateConflictBinary)
            {
                Conflicts++;
                conflictsHere++;
                budget--;
                // With no decision to undo, the conflict follows from the clauses themselves.
                if (trailLim.Count == 0)
                {
                    unsatAtRoot = true;
                    return -1;
                }
                var backLevel = Analyze(conflict);
                // After this step learnt[0] is unassigned and the other learnt literals are still
                // false, so the new clause forces learnt[0].
                BacktrackTo(backLevel);
                if (learnt.Count == 1)
                {
                    Assign(learnt[0], -1);
                }
                else if (learnt.Count == 2)
                {
                    AddBinary(learnt[0], learnt[1]);
                    Assign(learnt[0], -(learnt[1]) - 2);
                }
                else
                {
                    // BacktrackTo leaves the level array as it was, so the distance still counts
                    // the conflict level of the now unassigned learnt[0].
                    var cref = StoreClause(learnt, true, Lbd(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(learnt)));
                    learnts.Add(cref);
                    Assign(learnt[0], cref);
                }
                DecayActivity();
                continue;
            }

            if (conflictsHere >= quota || budget <= 0)
            {
                BacktrackTo(0);
                return 0;
            }
            // The allowance grows with each reduction: 4000 learnt clauses plus the trail length
            // at first, 5000 plus the trail length after two reductions.
            if (learnts.Count >= 4000 + 500 * reductions + trailLen)
            {
                ReduceLearnts();
            }

            var next = PickBranch();
            // No variable is open and the hook, if set, has no objection, so the assignment is a
            // model.
            if (next < 0)
            {
                return 1;
            }
            Decisions++;
            // Open the new level before assigning, because Assign reads the level from
            // trailLim.Count.
            trailLim.Add(trailLen);
            Assign(next, -1);
        }
    }

    // ---- assignment and propagation ----

    private bool PropagateConflictBinary => binConflictA >= 0;
    /// <summary>
    /// The two literals of a falsified binary clause, with A at -1 when there is none. Such a
    /// clause has no arena reference that Propagate could return.
    /// </summary>
    private int binConflictA = -1;
    private int binConflictB = -1;

    /// <summary>
    /// The literal must be unassigned: nothing is checked here, and a second entry for a variable
    /// would break the trail. The caller passes the reason in the encoding of the reason array.
    /// </summary>
    private void Assign(int lit, int why)
    {
        var v = lit >> 1;
        litVal[lit] = 1;
        litVal[lit ^ 1] = -1;
        level[v] = trailLim.Count;
        reason[v] = why;
        trail[trailLen++] = lit;
    }

    /// <summary>Returns a conflicting clause reference, or -1; a binary conflict is kept in binConflictA/B.</summary>
    private int Propagate()
    {
        binConflictA = -1;
        while (qhead < trailLen)
        {
            var p = trail[qhead++];
            Propagations++;
            // Binary clauses (q or not p): p true makes q true.
            var imp = binImp[p];
            var bl = binLen[p];
            for (var i = 0; i < bl; i++)
            {
                var q = imp[i];
                var vq = litVal[q];
                if (vq == 1)
                {
                    continue;
                }
                if (vq == -1)
                {
                    binConflictA = q;
                    // Both literals of the clause are false: q by its value, p ^ 1 because p is
                    // true.
                    binConflictB = p ^ 1;
                    qhead = trailLen;
                    return -1;
                }
                // The clause is q or p ^ 1, so p ^ 1 is the other literal recorded as the reason.
                Assign(q, -(p ^ 1) - 2);
            }

            var falseLit = p ^ 1;
            var crefs = watchCref[falseLit];
            var blocks = watchBlock[falseLit];
            var len = watchLen[falseLit];
            // Compact the watch list in place: i2 reads, j writes, and entries that are not copied
            // back lose their watch.
            var j = 0;
            var i2 = 0;
            while (i2 < len)
            {
                var cref = crefs[i2];
                var blocker = blocks[i2];
                i2++;
                if (litVal[blocker] == 1)
                {
                    crefs[j] = cref;
                    blocks[j++] = blocker;
                    continue;
                }
                if ((arena[cref + 1] & 2) != 0)
                {
                    continue; // deleted clause: drop the watch
                }
                var size = arena[cref];
                var b = cref + 2;
                // Put the false literal second, so that the other watch is first. If the clause
                // becomes a reason, its implied literal is then at the front, where ReduceLearnts
                // looks for it.
                if (arena[b] == falseLit)
                {
                    arena[b] = arena[b + 1];
                    arena[b + 1] = falseLit;
                }
                var first = arena[b];
                if (litVal[first] == 1)
                {
                    crefs[j] = cref;
                    blocks[j++] = first;
                    continue;
                }
                var moved = false;
                for (var k = 2; k < size; k++)
                {
                    var lk = arena[b + k];
                    // An open or true literal can take over the watch. It differs from falseLit,
                    // so AddWatch changes another list and not the one being compacted.
                    if (litVal[lk] != -1)
                    {
                        arena[b + 1] = lk;
                        arena[b + k] = falseLit;
                        AddWatch(lk, cref, first);
                        moved = true;
                        break;
                    }
                }
                if (moved)
                {
                    continue;
                }
                // No replacement was found, so the clause keeps this watch and is either unit or
                // falsified.
                crefs[j] = cref;
                blocks[j++] = first;
                if (litVal[first] == -1)
                {
                    // Copy the unread entries down before the list is shortened, or their clauses
                    // would lose this watch.
                    while (i2 < len)
                    {
                        crefs[j] = crefs[i2];
                        blocks[j++] = blocks[i2++];
                    }
                    watchLen[falseLit] = j;
                    qhead = trailLen;
                    return cref;
                }
                Assign(first, cref);
            }
            watchLen[falseLit] = j;
        }
        return -1;
    }

    /// <summary>
    /// Stores a clause from the fixpoint hook. Returns its reference when the assignment falsifies it
    /// (a conflict), or -2 when it only propagated or is open.
    /// </summary>
    private int AddFalsifiedClause(int[] dimacs)
    {
        // Duplicates must go first, because the number of literals decides how the clause is
        // stored.
        var lits = dimacs.Select(Lit).Distinct().ToList();
        // Order: non-false literals first, then false ones by decreasing level, so the watches are right.
        lits.Sort((a, b) =>
        {
            // An open literal with false ones of levels 3 and 5 is sorted to open, 5, 3.
            var fa = litVal[a] == -1 ? level[a >> 1] : int.MaxValue;
            var fb = litVal[b] == -1 ? level[b >> 1] : int.MaxValue;
            return fb.CompareTo(fa);
        });
        if (lits.Count == 0)
        {
            unsatAtRoot = true;
            return -2;
        }
        if (lits.Count == 1)
        {
            // A unit lazy clause: learn it at the root.
            var unit = lits[0];
            // Return to the root before reading the value, since an assignment from a higher level
            // says nothing about a contradiction there.
            BacktrackTo(0);
            if (litVal[unit] == -1)
            {
                unsatAtRoot = true;
            }
            else if (litVal[unit] == 0)
            {
                Assign(unit, -1);
            }
            return -2;
        }
        var allFalse = lits.All(l => litVal[l] == -1);
        if (allFalse)
        {
            // The clause may have been false since a lower level; the conflict belongs there.
            var top = level[lits[0] >> 1];
            // The sort put the highest level first, so zero here means that every literal is false
            // at the root.
            if (top == 0)
            {
                unsatAtRoot = true;
                return -2;
            }
            BacktrackTo(top);
        }
        int cref;
        if (lits.Count == 2)
        {
            AddBinary(lits[0], lits[1]);
            if (allFalse)
            {
                // A binary conflict is returned as -1 with these fields set, and Search notices it
                // through PropagateConflictBinary.
                binConflictA = lits[0];
                binConflictB = lits[1];
                return -1;
            }
            cref = -1;
        }
        else
        {
            cref = StoreClause(lits, false, 0);
            originals.Add(cref);
            if (allFalse)
            {
                return cref;
            }
        }
        // Not a conflict: if it is unit now, go back to where it became unit and assign it.
        if (litVal[lits[0]] == 0 && litVal[lits[1]] == -1)
        {
            // With the rest sorted by falling level, lits[1] was the last to become false; at its
            // level lits[0] is already forced.
            var back = level[lits[1] >> 1];
            BacktrackTo(back);
            Assign(lits[0], cref >= 0 ? cref : -(lits[1]) - 2);
        }
        return -2;
    }

    // ---- learning ----

    private int Analyze(int conflict)
    {
        // Resolves the conflict clause with reasons, walking back along the trail, until one
        // literal of the current level remains. pathCount is the number of such literals still to
        // be handled. The clause is left in learnt, and the return value is the level to backtrack
        // to.
        learnt.Clear();
        // Reserve index 0 for the negated last literal, which is known after the loop.
        learnt.Add(-1);
        var pathCount = 0;
        var p = -1;
        var index = trailLen - 1;
        var currentLevel = trailLim.Count;
        var binTmp = binScratch;

        while (true)
        {
            ReadOnlySpan<int> clause;
            if (conflict >= 0)
            {
                clause = new ReadOnlySpan<int>(arena, conflict + 2, arena[conflict]);
                if ((arena[conflict + 1] & 1) != 0)
                {
                    BumpClause(conflict);
                }
            }
            else if (p < 0)
            {
                binTmp[0] = binConflictA;
                binTmp[1] = binConflictB;
                clause = binTmp;
            }
            else
            {
                // A binary reason has no arena entry, so rebuild it from the implied literal p and
                // the other literal encoded in the reason.
                binTmp[0] = p;
                binTmp[1] = -conflict - 2;
                clause = binTmp;
            }
            foreach (var q in clause)
            {
                if (q == p)
                {
                    continue;
                }
                var v = q >> 1;
                // Literals false at the root can never become true, so they are left out of the
                // learnt clause.
                if (!seen[v] && level[v] > 0)
                {
                    seen[v] = true;
                    toClear.Add(v);
                    BumpVar(v);
                    if (level[v] >= currentLevel)
                    {
                        pathCount++;
                    }
                    else
                    {
                        learnt.Add(q);
                    }
                }
            }
            // Go back to the latest marked literal; going against trail order ensures that a
            // literal is resolved before the ones that implied it.
            while (!seen[trail[index] >> 1])
            {
                index--;
            }
            p = trail[index];
            index--;
            conflict = reason[p >> 1];
            pathCount--;
            if (pathCount <= 0)
            {
                break;
            }
            if (conflict == -1)
            {
                throw new InvalidOperationException("analysis reached a decision before the UIP");
            }
        }
        // p is true in the conflict, so the clause takes its negation, which becomes the forced
        // literal after backtracking.
        learnt[0] = p ^ 1;

        // Local minimisation: drop literals implied by others in the clause.
        var keep = 1;
        for (var i = 1; i < learnt.Count; i++)
        {
            var v = learnt[i] >> 1;
            var r = reason[v];
            // A decision has no reason and must stay. Another literal goes when the rest of its
            // reason is marked or false at the root, which is why the marks are cleared after this
            // loop.
            var redundant = r != -1;
            if (r >= 0)
            {
                var size = arena[r];
                for (var k = 0; k < size && redundant; k++)
                {
                    var u = arena[r + 2 + k] >> 1;
                    if (u != v && !seen[u] && level[u] > 0)
                    {
                        redundant = false;
                    }
                }
            }
            else if (r <= -2)
            {
                var u = (-r - 2) >> 1;
                redundant = seen[u] || level[u] == 0;
            }
            if (!redundant)
            {
                learnt[keep++] = learnt[i];
            }
        }
        learnt.RemoveRange(keep, learnt.Count - keep);

        // toClear also covers resolved and dropped literals, which learnt no longer contains.
        foreach (var v in toClear)
        {
            seen[v] = false;
        }
        toClear.Clear();

        if (learnt.Count == 1)
        {
            return 0;
        }
        // Second watch: the literal of the highest level below the current one.
        var maxAt = 1;
        for (var i = 2; i < learnt.Count; i++)
        {
            if (level[learnt[i] >> 1] > level[learnt[maxAt] >> 1])
            {
                maxAt = i;
            }
        }
        (learnt[1], learnt[maxAt]) = (learnt[maxAt], learnt[1]);
        // With levels 7, 2, 5 the literal of level 5 moves to index 1 and 5 is returned, the
        // lowest level at which the clause is unit.
        return level[learnt[1] >> 1];
    }

    /// <summary>
    /// A level counts as visited when its stamp equals levelStampNow, so raising that number
    /// replaces clearing the array.
    /// </summary>
    private int[] levelStamp = new int[16];
    private int levelStampNow;

    /// <summary>
    /// Counts the distinct decision levels among the literals; levels 7, 5, 5, 2 give 3.
    /// </summary>
    private int Lbd(ReadOnlySpan<int> lits)
    {
        if (levelStamp.Length <= nVars + 1)
        {
            Array.Resize(ref levelStamp, nVars + 2);
        }
        levelStampNow++;
        var count = 0;
        foreach (var l in lits)
        {
            var lv = level[l >> 1];
            if (levelStamp[lv] != levelStampNow)
            {
                levelStamp[lv] = levelStampNow;
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Removes the levels above target and keeps target itself. With trailLim at 3, 8, 12 and
    /// target 1, the first 8 trail entries stay.
    /// </summary>
    private void BacktrackTo(int target)
    {
        if (trailLim.Count <= target)
        {
            return;
        }
        var stop = trailLim[target];
        for (var i = trailLen - 1; i >= stop; i--)
        {
            var l = trail[i];
            var v = l >> 1;
            phase[v] = (l & 1) == 0;
            litVal[l] = 0;
            litVal[l ^ 1] = 0;
            // PickBranch may have taken the variable out of the heap, so put it back unless it
            // lies beyond the branching limit.
            if (heapPos[v] < 0 && v < BranchVariables)
            {
                HeapInsert(v);
            }
        }
        trailLen = stop;
        qhead = stop;
        if (uncheckedFrom > stop)
        {
            uncheckedFrom = stop;
        }
        trailLim.RemoveRange(target, trailLim.Count - target);
    }

    private int PickBranch()
    {
        while (heapLen > 0)
        {
            var v = HeapPop();
            // Assign does not remove variables from the heap, so popped ones that already have a
            // value are skipped.
            if (litVal[2 * v] == 0)
            {
                return phase[v] ? 2 * v : 2 * v + 1;
            }
        }
        // Reached when the heap has no open variable left; takes the first open one beyond the
        // limit in index order, without regard to activity.
        for (var v = Math.Min(BranchVariables, nVars); v < nVars; v++)
        {
            if (litVal[2 * v] == 0)
            {
                return phase[v] ? 2 * v : 2 * v + 1;
            }
        }
        return -1;
    }

    // ---- clause store ----

    private int StoreClause(List<int> lits, bool isLearnt, int lbd) =>
        StoreClause(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lits), isLearnt, lbd);

    /// <summary>
    /// Needs at least two literals, and the caller's order matters because the first two become the
    /// watches.
    /// </summary>
    private int StoreClause(ReadOnlySpan<int> lits, bool isLearnt, int lbd)
    {
        var need = lits.Length + 2;
        if (arenaLen + need > arena.Length)
        {
            Array.Resize(ref arena, Math.Max(arena.Length * 2, arenaLen + need));
        }
        var cref = arenaLen;
        arena[cref] = lits.Length;
        arena[cref + 1] = (isLearnt ? 1 : 0) | (lbd << 2);
        for (var i = 0; i < lits.Length; i++)
        {
            arena[cref + 2 + i] = lits[i];
        }
        arenaLen += need;
        // Each watch gets the other watched literal as its blocker.
        AddWatch(lits[0], cref, lits[1]);
        AddWatch(lits[1], cref, lits[0]);
        return cref;
    }

    private void AddWatch(int lit, int cref, int blocker)
    {
        var len = watchLen[lit];
        if (len == watchCref[lit].Length)
        {
            Array.Resize(ref watchCref[lit], len * 2);
            Array.Resize(ref watchBlock[lit], len * 2);
        }
        watchCref[lit][len] = cref;
        watchBlock[lit][len] = blocker;
        watchLen[lit] = len + 1;
    }

    /// <summary>
    /// The clause a or b is stored as two implications: not a gives b, and not b gives a. For
    /// internal literals 0 and 2, binImp[1] gains 2 and binImp[3] gains 0.
    /// </summary>
    private void AddBinary(int a, int b)
    {
        AddImp(a ^ 1, b);
        AddImp(b ^ 1, a);
    }

    private void AddImp(int from, int to)
    {
        var len = binLen[from];
        if (len == binImp[from].Length)
        {
            Array.Resize(ref binImp[from], len * 2);
        }
        binImp[from][len] = to;
        binLen[from] = len + 1;
    }

    private int reductions;

    private void ReduceLearnts()
    {
        reductions++;
        // Keep clauses that are reasons now, and those of small block distance; drop the worse half of the rest.
        var candidates = new List<int>();
        var kept = new List<int>();
        foreach (var cref in learnts)
        {
            var lbd = arena[cref + 1] >> 2;
            var first = arena[cref + 2];
            // A clause serves as a reason when its first literal is true and names it, since
            // Propagate and Search keep the implied literal first.
            var locked = litVal[first] == 1 && reason[first >> 1] == cref;
            if (locked || lbd <= 2)
            {
                kept.Add(cref);
            }
            else
            {
                candidates.Add(cref);
            }
        }
        // Sorted by falling block distance, so the worst come first; of 5 candidates the first 2
        // are dropped.
        candidates.Sort((a, b) => (arena[b + 1] >> 2).CompareTo(arena[a + 1] >> 2));
        var drop = candidates.Count / 2;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (i < drop)
            {
                // Setting the bit is enough, because Propagate discards the watches when it next
                // reads the clause.
                arena[candidates[i] + 1] |= 2;
            }
            else
            {
                kept.Add(candidates[i]);
            }
        }
        learnts.Clear();
        learnts.AddRange(kept);
    }

    private void BumpClause(int cref)
    {
        // Learnt clauses used in analysis get their block distance refreshed when it improves.
        var lbd = Lbd(new ReadOnlySpan<int>(arena, cref + 2, arena[cref]));
        if (lbd < arena[cref + 1] >> 2)
        {
            // The mask keeps the learnt and deleted bits while the distance above them is
            // replaced.
            arena[cref + 1] = (arena[cref + 1] & 3) | (lbd << 2);
        }
    }

    // ---- activity heap ----

    private void BumpVar(int v)
    {
        activity[v] += varInc;
        // Scale the activities and the increment by the same factor before they overflow; their
        // relative order, and so the heap, is kept.
        if (activity[v] > 1e100)
        {
            for (var i = 0; i < nVars; i++)
            {
                activity[i] *= 1e-100;
            }
            varInc *= 1e-100;
        }
        // The activity has grown, so the variable can only need to move towards the top.
        if (heapPos[v] >= 0)
        {
            HeapUp(heapPos[v]);
        }
    }

    // A fast decay suits these small, structured instances (measured against 0.95 on shipped levels).
    private void DecayActivity() => varInc /= 0.8;

    /// <summary>
    /// The variable must not be in the heap already. The heap keeps the highest activity at index
    /// 0.
    /// </summary>
    private void HeapInsert(int v)
    {
        heap[heapLen] = v;
        heapPos[v] = heapLen;
        heapLen++;
        HeapUp(heapLen - 1);
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry fills the gap at the top and sinks to its place.
    /// </summary>
    private int HeapPop()
    {
        var top = heap[0];
        heapPos[top] = -1;
        heapLen--;
        if (heapLen > 0)
        {
            heap[0] = heap[heapLen];
            heapPos[heap[0]] = 0;
            HeapDown(0);
        }
        return top;
    }

    /// <summary>
    /// Parents of lower activity shift down, and v is written once where the shifting stops.
    /// </summary>
    private void HeapUp(int i)
    {
        var v = heap[i];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (activity[heap[parent]] >= activity[v])
            {
                break;
            }
            heap[i] = heap[parent];
            heapPos[heap[i]] = i;
            i = parent;
        }
        heap[i] = v;
        heapPos[v] = i;
    }

    private void HeapDown(int i)
    {
        var v = heap[i];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapLen)
            {
                break;
            }
            // Choose the more active child, so that the one moved up is not below its sibling.
            if (child + 1 < heapLen && activity[heap[child + 1]] > activity[heap[child]])
            {
                child++;
            }
            if (activity[heap[child]] <= activity[v])
            {
                break;
            }
            heap[i] = heap[child];
            heapPos[heap[i]] = i;
            i = child;
        }
        heap[i] = v;
        heapPos[v] = i;
    }

    /// <summary>
    /// Gives the Luby value for a zero-based index: find the smallest block of length 2^k - 1 that
    /// reaches x, then narrow to the sub-block until x is its last place. For x = 3 the block
    /// shrinks from 7 to 3 to 1, and the result is 1.
    /// </summary>
    private static double Luby(int x)
    {
        var size = 1;
        var seq = 0;
        while (size < x + 1)
        {
            seq++;
            size = 2 * size + 1;
        }
        while (size - 1 != x)
        {
            size = (size - 1) >> 1;
            seq--;
            x %= size;
        }
        return Math.Pow(2, seq);
    }
}

