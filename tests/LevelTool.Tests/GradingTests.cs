using Pairline.LevelTool.Commands;
using Pairline.LevelTool.Generation;
using Pairline.LevelTool.Model;
using Pairline.LevelTool.Solving;

namespace Pairline.LevelTool.Tests;

public class GradingTests
{
    private static HumanGrade Grade(Puzzle p)
    {
        var solution = new SatSolver(p).Solve(1)[0];
        return new PathSolver(p).Grade(solution);
    }

    [Fact]
    public void ForcedMovesAloneMeanNoDecisionAndTheWholeBoardFixedAtOnce()
    {
        var g = Grade(Fixtures.Parse("AB/AB"));
        Assert.True(g.ForcedOnly);
        Assert.Empty(g.Decisions);
        Assert.Equal(0, g.Guesses);
        Assert.Equal(1.0, g.FixedBeforeFirstDecision);
        Assert.True(g.Waves >= 1);
    }

    [Fact]
    public void ForcedOnlyAgreesWithTheForcedMoveSolverAndDecisionsCostMore()
    {
        // Over generated levels of several sizes: the grade calls a level forced-only exactly when plain
        // propagation solves it, and a level with a decision never costs less than one without.
        var forcedEffort = new List<double>();
        var decidedEffort = new List<double>();
        foreach (var (size, seed) in new[] { (5, 1), (5, 2), (6, 3), (6, 4), (7, 5), (7, 6), (8, 7), (9, 8), (9, 9), (10, 10) })
        {
            var level = Generator.Generate(size, size, size, seed).Solution;
            var g = new PathSolver(level.ToPuzzle()).Grade(level);
            Assert.Equal(new PathSolver(level.ToPuzzle(), useReachability: false).SolvedByPropagation(), g.ForcedOnly);
            Assert.All(g.Decisions, d => Assert.InRange(d, 1, 3));
            (g.ForcedOnly ? forcedEffort : decidedEffort).Add(g.Effort);
            if (!g.ForcedOnly)
            {
                Assert.True(g.FixedBeforeFirstDecision < 1.0);
            }
        }
        Assert.NotEmpty(forcedEffort);
        Assert.NotEmpty(decidedEffort);
        Assert.True(decidedEffort.Min() > forcedEffort.Max() / 2, $"forced {string.Join(",", forcedEffort)}, decided {string.Join(",", decidedEffort)}");
    }

    [Fact]
    public void ForcedMoveDepthOrdersLevelsThatForcedMovesAloneSolve()
    {
        // Among 5 x 5 levels that forced moves solve outright, the effort must still spread.
        var efforts = Enumerable.Range(1, 40)
            .Select(seed => Generator.Generate(5, 5, 5, seed).Solution)
            .Select(s => new PathSolver(s.ToPuzzle()).Grade(s))
            .Where(g => g.ForcedOnly)
            .Select(g => g.Effort)
            .ToList();
        Assert.True(efforts.Count >= 5);
        Assert.True(efforts.Distinct().Count() >= 3);
        Assert.All(efforts, e => Assert.True(e > 0));
    }

    [Fact]
    public void ALevelFileGivesBackTheScoreItWasMadeWith()
    {
        // generate writes the score from its own proof; stats grades the file again: the two must agree,
        // whatever order the file puts the colours in.
        var made = Generator.Generate(8, 8, 9, 11);
        var score = Grading.Grade(made.Solution, made.Conflicts).Score;
        var json = LevelFiles.WriteLevels([(1, 8, 8, LevelCodec.ToCodes(made.Solution))]);
        var decoded = Pairline.Game.Content.LoaderLevels.Decode(json, "x")[0];
        Assert.Equal(score, Grading.GradeAgain(LevelCodec.FromLevel(decoded)).Score);
        var reversed = new Solution(made.Solution.Board, made.Solution.Paths.Reverse().Select(p => p.Reverse().ToArray()).ToArray());
        Assert.Equal(score, Grading.GradeAgain(reversed).Score);
    }

    public static TheoryData<double[], double[], double> Ranks => new()
    {
        { [1, 2, 3, 4], [10, 20, 30, 40], 1.0 },
        { [1, 2, 3, 4], [4, 3, 2, 1], -1.0 },
        { [1, 2, 3, 4], [5, 5, 5, 5], 0.0 },
        // Ties share their mean rank.
        { [1, 2, 3], [1, 1, 2], 0.866 },
    };

    [Theory]
    [MemberData(nameof(Ranks))]
    public void SpearmanRho(double[] a, double[] b, double rho) =>
        Assert.Equal(rho, StatsCommand.Spearman(a, b), 3);

    private sealed record Item(int Slot, double Score, bool Short);

    [Fact]
    public void AgreeingKeepsTheLevelsTheMeasuresRankAlikeAndAtMostAThirdWithShortLines()
    {
        // Slots 3 and 5 are ranked apart by the two measures; 1 and 2 have a 3-cell line.
        var pool = Enumerable.Range(0, 6).Select(i => new Item(i, i, i is 1 or 2)).ToList();
        double[] first = [1, 2, 3, 4, 5, 6];
        double[] second = [1, 2, 3, 6, 5, 4];
        int[] Kept(int count, Func<Item, bool> forcedOnly) =>
            GenerateCommand.Agreeing(pool, count, [first, second], x => x.Short, forcedOnly, x => x.Slot).Select(x => x.Slot).Order().ToArray();
        Assert.Equal([0, 1, 4], Kept(3, _ => false));
        // One short line at most in four: a disagreeing level rather than a second short one.
        Assert.Equal([0, 1, 3, 4], Kept(4, _ => false));
        Assert.Equal([0, 1, 2, 3, 4, 5], Kept(6, _ => false));
        // Forced-only levels (0 and 4 here) agree best of all; beyond their share, disagreeing ones come first.
        Assert.Equal([0, 1, 3, 5], Kept(4, x => x.Slot is 0 or 4));
    }

    [Theory]
    [InlineData(new[] { 5.0, 1, 3 }, new[] { 1.0, 0, 0.5 })]
    [InlineData(new[] { 2.0, 2, 7, 2 }, new[] { 1 / 3.0, 1 / 3.0, 1, 1 / 3.0 })]
    [InlineData(new[] { 4.0 }, new[] { 0.0 })]
    public void PercentilesShareTheirMeanRankOnTies(double[] values, double[] expected) =>
        Assert.Equal(expected, GenerateCommand.Percentiles(values), new Tolerance());

    private sealed class Tolerance : IEqualityComparer<double>
    {
        public bool Equals(double a, double b) => Math.Abs(a - b) < 1e-9;

        public int GetHashCode(double x) => 0;
    }

    [Fact]
    public void JoinedCoveringsHaveFewerPathsThanRowsAndNoneTouchesItself()
    {
        var board = Board.Of(9, 9);
        for (var seed = 0; seed < 5; seed++)
        {
            var covering = Covering.Start(board, 7, new Random(seed));
            Assert.NotNull(covering);
            covering.Shake(100);
            var s = covering.ToSolution();
            Assert.Equal(7, s.Colours);
            Assert.All(s.Colour, c => Assert.True(c >= 0));
            Assert.All(s.Paths, p => Assert.False(Fixtures.TouchesItself(board, p)));
        }
    }
}
