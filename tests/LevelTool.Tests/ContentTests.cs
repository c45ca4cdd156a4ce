/*
 * Tests how levels are made, written and read back, mostly by running the tool's own commands on
 * temporary folders. Level builds one solution from a size and a seed, for the tests that need no
 * files. The tests of whole packs run GenerateCommand, read the result through LevelFiles and pass
 * it to the grader or to VerifyCommand. The rest check the exit codes, the key that symmetric
 * puzzles share, and the look rules on small boards written as letters.
 */
using Pairline.Game.Content;
using Pairline.LevelTool.Commands;
using Pairline.LevelTool.Generation;
using Pairline.LevelTool.Model;
using Pairline.LevelTool.Solving;

namespace Pairline.LevelTool.Tests;

public class ContentTests
{
    /// <summary>
    /// The seed is used twice: it picks the colour count from the list allowed for the size, and it
    /// drives the generator. It must not be negative, or the remainder could not serve as an index.
    /// </summary>
    private static Solution Level(int size, int seed) =>
        Generator.Generate(size, size, ContentPlan.ColoursFor(size)[seed % ContentPlan.ColoursFor(size).Count], seed).Solution;

    [Theory]
    [InlineData(5, 1)]
    [InlineData(8, 2)]
    [InlineData(12, 3)]
    public void GeneratedLevelsKeepEveryRuleAndSurviveTheLevelFile(int size, int seed)
    {
        var s = Level(size, seed);
        Assert.Null(Quality.Check(s));
        // Quality looks at the shape of the paths only; that the end points allow no other
        // solution needs this separate proof.
        Assert.True(new SatSolver(s.ToPuzzle()).ProveUnique(s).Unique);
        Assert.Contains(s.Colours, ContentPlan.ColoursFor(size));

        var json = LevelFiles.WriteLevels([(42, size, size, LevelCodec.ToCodes(s))], [1.5]);
        var decoded = Assert.Single(LoaderLevels.Decode(json, "levels_x.json"));
        // Structure returns null when it finds no fault and hands back the rebuilt solution, which
        // the checks below compare with the one written.
        Assert.Null(VerifyCommand.Structure(decoded, out var back));
        Assert.Equal(s.UsedEdges(), back!.UsedEdges());
        // Letters may be renamed by the file order, but each colour keeps its cells and its direction.
        var rename = new Dictionary<int, int>();
        for (var cell = 0; cell < s.Board.N; cell++)
        {
            // The first cell of a colour has no entry yet, so the default makes it agree with
            // itself and the next line records the pair. If colour 0 first meets 3, a later cell
            // of colour 0 that reads 2 fails as 3 against 2.
            Assert.Equal(rename.GetValueOrDefault(s.Colour[cell], back.Colour[cell]), back.Colour[cell]);
            rename[s.Colour[cell]] = back.Colour[cell];
            // Steps count along the path from its start, so a path read back in reverse would
            // differ here even with the same edges.
            Assert.Equal(s.Step[cell], back.Step[cell]);
        }
    }

    /// <summary>
    /// Asking for help ends with 0, while an unknown option or an unknown command ends with 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { "verify", "--help" }, 0)]
    [InlineData(new[] { "generate", "--help" }, 0)]
    [InlineData(new[] { "solve", "--help" }, 0)]
    [InlineData(new[] { "stats", "-h" }, 0)]
    [InlineData(new[] { "verify", "--bogus" }, 2)]
    [InlineData(new[] { "frobnicate" }, 2)]
    public void CommandLineExitCodes(string[] argv, int code) => Assert.Equal(code, Program.Main(argv));

    [Fact]
    public void PackOneTeachesBeforeItsFirstDecisionAndThenClimbs()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pairline-ramp-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, GenerateCommand.Run(new Args(["--seed", "3", "--jobs", "4", "--out", dir, "--percent", "50", "--packs", "1"], new HashSet<string>())));
            // Sorted by id, because the checks below use the position in the list as the place in
            // the pack.
            var levels = LevelFiles.ReadLevels(dir, 1).OrderBy(l => l.id).Select(LevelCodec.FromLevel).ToList();
            var grades = levels.Select(Grading.GradeAgain).ToList();
            var firstDecision = grades.FindIndex(g => !g.Human.ForcedOnly);
            // FindIndex counts from 0 and gives -1 when no level needs a decision. Adding 1 turns
            // that into 0, which is out of range, so the test stops here before the index is used.
            Assert.InRange(firstDecision + 1, 2, 12);
            Assert.All(grades.Take(firstDecision), g => Assert.True(g.Human.ForcedOnly));
            // Below the tutorial's colour count at the start, and the first decision is not a guess.
            Assert.Equal(4, levels[1].Colours);
            Assert.Equal(0, grades[firstDecision].Human.Guesses);
            // From the first decision on, easy to hard.
            var after = grades.Skip(firstDecision).Select(g => g.Score).ToList();
            // Equal to its own sorted copy means that the scores never fall; equal neighbours are
            // allowed.
            Assert.Equal(after.Order(), after);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    [Fact]
    public void GenerationDependsOnTheSeedOnly()
    {
        var a = Level(9, 77);
        var b = Level(9, 77);
        // The next seed may change the colour count as well as the paths, since Level uses it for
        // both.
        var c = Level(9, 78);
        Assert.Equal(LevelCodec.ToCodes(a), LevelCodec.ToCodes(b));
        Assert.NotEqual(LevelCodec.ToCodes(a), LevelCodec.ToCodes(c));
    }

    [Fact]
    public void GenerateWritesTheSameBytesWhateverTheJobs()
    {
        var one = Path.Combine(Path.GetTempPath(), "pairline-gen-" + Guid.NewGuid().ToString("N"));
        var many = one + "-many";
        try
        {
            Assert.Equal(0, GenerateCommand.Run(new Args(["--seed", "5", "--jobs", "1", "--out", one, "--percent", "2", "--packs", "1-3"], new HashSet<string>())));
            // Only the number of jobs and the folder differ from the run above, so a byte that
            // differs could only come from the way the work was shared out.
            Assert.Equal(0, GenerateCommand.Run(new Args(["--seed", "5", "--jobs", "4", "--out", many, "--percent", "2", "--packs", "1-3"], new HashSet<string>())));
            foreach (var name in new[] { "packs.json", "levels_1.json", "levels_2.json", "levels_3.json" })
            {
                Assert.Equal(File.ReadAllBytes(Path.Combine(one, name)), File.ReadAllBytes(Path.Combine(many, name)));
            }
            // The tutorial leads pack 1.
            var first = LevelFiles.ReadLevels(one, 1);
            Assert.Equal(1, first[0].id);
            Assert.Equal(ContentPlan.TutorialCodes, first[0].cs);

            // One pack made alone is the same pack, byte for byte.
            var alone = many + "-alone";
            // Pack 3 is made without packs 1 and 2, so its content may not depend on random
            // numbers or levels used up by earlier packs.
            Assert.Equal(0, GenerateCommand.Run(new Args(["--seed", "5", "--jobs", "3", "--out", alone, "--percent", "2", "--packs", "3"], new HashSet<string>())));
            Assert.Equal(File.ReadAllBytes(Path.Combine(one, "levels_3.json")), File.ReadAllBytes(Path.Combine(alone, "levels_3.json")));
            Assert.Equal([3], LevelFiles.ReadPacks(alone).Select(p => p.id));
            Directory.Delete(alone, true);
            // The pack list names just the packs written, and that part of the content verifies.
            var packs = LevelFiles.ReadPacks(one);
            Assert.Equal([1, 2, 3], packs.Select(p => p.id));
            Assert.Equal(1, packs[0].lid[0]);
            var report = VerifyCommand.Check(one, unique: false, sample: 0, jobs: 1);
            Assert.Equal(0, report.Failed);

            // A level file that cannot be read fails all of its levels; none of them pass.
            File.WriteAllText(Path.Combine(one, "levels_2.json"), "{\"levels\":[");
            var broken = VerifyCommand.Check(one, unique: false, sample: 0, jobs: 1);
            // packs[1] is pack 2, whose file was just cut short. If 30 levels passed before and it
            // lists 10, then 20 must pass now and 10 must fail.
            Assert.Equal(report.Passed - packs[1].lid.Length, broken.Passed);
            Assert.Equal(packs[1].lid.Length, broken.Failed);
        }
        finally
        {
            foreach (var dir in new[] { one, many })
            {
                if (Directory.Exists(dir))
                {
                    Directory.Delete(dir, true);
                }
            }
        }
    }

    /// <summary>
    /// Moves the end points and keeps the board, which works for square boards only, as n is both
    /// width and height. On a 5 x 5 board a quarter turn takes cell 1, at row 0 and column 1, to
    /// row 1 and column 4, which is cell 9.
    /// </summary>
    private static Puzzle Transform(Puzzle p, Func<int, int, int, (int, int)> map)
    {
        var n = p.Board.W;
        int Move(int cell)
        {
            var (r, c) = map(cell / n, cell % n, n);
            return r * n + c;
        }
        return new Puzzle(p.Board, p.EndA.Select(Move).ToArray(), p.EndB.Select(Move).ToArray());
    }

    [Fact]
    public void SymmetricCopiesShareTheirKey()
    {
        var p = Fixtures.Parse("AB.BC/..A../.D..E/.C.D./....E");
        var key = Symmetry.CanonicalKey(p);
        // In order: a quarter turn, a half turn, a left-right mirror and a swap of rows with
        // columns.
        Assert.Equal(key, Symmetry.CanonicalKey(Transform(p, (r, c, n) => (c, n - 1 - r))));
        Assert.Equal(key, Symmetry.CanonicalKey(Transform(p, (r, c, n) => (n - 1 - r, n - 1 - c))));
        Assert.Equal(key, Symmetry.CanonicalKey(Transform(p, (r, c, n) => (r, n - 1 - c))));
        Assert.Equal(key, Symmetry.CanonicalKey(Transform(p, (r, c, n) => (c, r))));
        // Colours renamed: still alike.
        Assert.Equal(key, Symmetry.CanonicalKey(new Puzzle(p.Board, p.EndA.Reverse().ToArray(), p.EndB.Reverse().ToArray())));
        // Only one end of D has moved, one cell to the right in the fourth row, and that is enough
        // for another key.
        Assert.NotEqual(key, Symmetry.CanonicalKey(Fixtures.Parse("AB.BC/..A../.D..E/.C..D/....E")));
    }

    /// <summary>
    /// The second value is a piece of the expected message, or null for a board without fault. In
    /// the third board A fills a 2 x 2 block at the top left; in the fourth E has only two cells.
    /// </summary>
    public static TheoryData<string, string?> Looks => new()
    {
        { "AAAB/CCDB/CEDB/EEDD", null },
        { "AAB/ACB/CCB", "right" },
        { "AAAB/AACB/DCCB/DDDB", "2 x 2" },
        { "AAAB/CCBB/CDDD/CEED", "a line of 2 cells" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void LookRulesCatchTheirFaults(string colours, string? fault)
    {
        var rows = colours.Split('/');
        var b = Board.Of(rows[0].Length, rows.Length);
        var cells = string.Concat(rows);
        // Paths in reading order per letter are enough for the look rules, which read colours and lengths.
        var paths = cells.Distinct().Select(l => Enumerable.Range(0, cells.Length).Where(i => cells[i] == l).ToArray()).ToArray();
        var why = Quality.Check(new Solution(b, paths));
        if (fault is null)
        {
            Assert.Null(why);
        }
        else
        {
            Assert.Contains(fault, why);
        }
    }
}
