/*
 * Checks the level tool from the generator to the written content folder. Several tests stay in
 * memory: they generate a level, pass it through the rule checks, the uniqueness proof and the
 * level file format, and compare what comes back, or they hand small boards to the symmetry and
 * look checks. Others go through the command entry points and read exit codes; one of these writes
 * a temporary content folder, verifies it, damages it and deletes it. The seeds are constants, so
 * a failing level can be made again from the same numbers.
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
    /// Takes the colour count from the content plan, so a level here has the size and colour mix
    /// that the plan gives for that board.
    /// </summary>
    private static Solution Level(int size, int seed) =>
        Generator.Generate(size, size, ContentPlan.ColoursFor(size), seed).Solution;

    [Theory]
    [InlineData(5, 1)]
    [InlineData(8, 2)]
    [InlineData(12, 3)]
    public void GeneratedLevelsKeepEveryRuleAndSurviveTheLevelFile(int size, int seed)
    {
        var s = Level(size, seed);
        // Check returns null when no rule is broken and otherwise a text that names the fault.
        Assert.Null(Quality.Check(s));
        // The proof gets the known solution and looks for a different one to the same end points.
        Assert.True(new SatSolver(s.ToPuzzle()).ProveUnique(s).Unique);
        Assert.Equal(ContentPlan.ColoursFor(size), s.Colours);

        // One level with id 42 and score 1.5 goes through the writer, so that the decoder below
        // must find exactly one.
        var json = LevelFiles.WriteLevels([(42, size, size, LevelCodec.ToCodes(s))], [1.5]);
        var decoded = Assert.Single(LoaderLevels.Decode(json, "levels_x.json"));
        // Structure reports a fault as text or null for none, and hands back the solution it
        // rebuilt from the codes.
        Assert.Null(VerifyCommand.Structure(decoded, out var back));
        Assert.Equal(s.UsedEdges(), back!.UsedEdges());
        // Letters may be renamed by the file order, but each colour keeps its cells and its direction.
        var rename = new Dictionary<int, int>();
        for (var cell = 0; cell < s.Board.N; cell++)
        {
            // The first cell of a colour has no entry yet, so it falls back to its own new colour
            // and passes. Each later cell of that colour must then agree with the entry.
            Assert.Equal(rename.GetValueOrDefault(s.Colour[cell], back.Colour[cell]), back.Colour[cell]);
            rename[s.Colour[cell]] = back.Colour[cell];
            Assert.Equal(s.Step[cell], back.Step[cell]);
        }
    }

    [Fact]
    public void PacksOfOneSizeShareOneOrder()
    {
        // Two packs of a size, each sorted on its own: the second must not start easier than the first ends.
        var split = GenerateCommand.OneOrderPerSize<double>([[1, 5, 9], [2, 3, 4, 10]], x => x);
        // Merged, the scores are 1, 2, 3, 4, 5, 9, 10. The first pack held three levels and takes
        // the first three; the second takes the remaining four. Pack sizes stay, only their
        // contents move.
        Assert.Equal([[1, 2, 3], [4, 5, 9, 10]], split);
    }

    [Fact]
    public void ForcedMoveDepthOrdersLevelsThatForcedMovesAloneSolve()
    {
        // Among 5 x 5 levels that local forced moves solve outright, the scores must still spread.
        var scores = Enumerable.Range(1, 40)
            .Select(seed => Generator.Generate(5, 5, 5, seed))
            .Where(g => GenerateCommand.IsTutorial(g.Solution))
            .Select(g => g.Score)
            .ToList();
        // Without enough levels left after the filter, the spread check below would say little.
        Assert.True(scores.Count >= 5);
        Assert.True(scores.Distinct().Count() >= 3);
        Assert.All(scores, s => Assert.True(s > 0));
    }

    /// <summary>
    /// Main is called in process and its return value is the exit code: 0 when help is asked for, 2
    /// for an unknown option or an unknown command.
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
    public void GenerationDependsOnTheSeedOnly()
    {
        var a = Level(9, 77);
        var b = Level(9, 77);
        var c = Level(9, 78);
        Assert.Equal(LevelCodec.ToCodes(a), LevelCodec.ToCodes(b));
        // A neighbouring seed must give another level, otherwise the equality above could hold for
        // a generator that ignores its seed.
        Assert.NotEqual(LevelCodec.ToCodes(a), LevelCodec.ToCodes(c));
    }

    [Fact]
    public void GenerateWritesTheSameBytesWhateverTheJobs()
    {
        // The random part of the name keeps runs apart in the shared temporary folder. The second
        // folder is a sibling, not a child, so each run starts with a folder of its own.
        var one = Path.Combine(Path.GetTempPath(), "pairline-gen-" + Guid.NewGuid().ToString("N"));
        var many = one + "-many";
        try
        {
            // At 2 percent each pack keeps count * 2 / 100 levels, but at least one, which keeps
            // the test short. The range 1-3 stands for packs 1, 2 and 3.
            Assert.Equal(0, GenerateCommand.Run(new Args(["--seed", "5", "--jobs", "1", "--out", one, "--percent", "2", "--packs", "1-3"], new HashSet<string>())));
            Assert.Equal(0, GenerateCommand.Run(new Args(["--seed", "5", "--jobs", "4", "--out", many, "--percent", "2", "--packs", "1-3"], new HashSet<string>())));
            foreach (var name in new[] { "packs.json", "levels_1.json", "levels_2.json", "levels_3.json" })
            {
                // Comparing raw bytes also catches differences in order, scores or formatting that
                // a comparison of decoded levels could miss.
                Assert.Equal(File.ReadAllBytes(Path.Combine(one, name)), File.ReadAllBytes(Path.Combine(many, name)));
            }
            // The tutorial leads pack 1 and the packs are ordered easy to hard.
            var first = LevelFiles.ReadLevels(one, 1);
            Assert.Equal(1, first[0].id);
            Assert.True(GenerateCommand.IsTutorial(LevelCodec.FromLevel(first[0])));
            // The pack list names just the packs written, and that part of the content verifies.
            var packs = LevelFiles.ReadPacks(one);
            Assert.Equal([1, 2, 3], packs.Select(p => p.id));
            // The pack list and the level file must agree on the first id, which is the tutorial's
            // place.
            Assert.Equal(1, packs[0].lid[0]);
            var report = VerifyCommand.Check(one, unique: false, sample: 0, jobs: 1);
            Assert.Equal(0, report.Failed);

            // A level file that cannot be read fails all of its levels; none of them pass.
            File.WriteAllText(Path.Combine(one, "levels_2.json"), "{\"levels\":[");
            var broken = VerifyCommand.Check(one, unique: false, sample: 0, jobs: 1);
            // The entry at index 1 is pack 2. The earlier report had no failures, so exactly this
            // pack's levels must move from passed to failed while packs 1 and 3 keep their result.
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
    /// Moves both end points of each colour through a map from (row, column, side) to a new (row,
    /// column). Only square boards work, since the width serves as the side in both directions and
    /// the board is reused.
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
        // A quarter turn: on this 5 x 5 board, row 0 column 1 goes to row 1 column 4. The next
        // lines try a half turn, a left-right mirror and a swap of rows and columns.
        Assert.Equal(key, Symmetry.CanonicalKey(Transform(p, (r, c, n) => (c, n - 1 - r))));
        Assert.Equal(key, Symmetry.CanonicalKey(Transform(p, (r, c, n) => (n - 1 - r, n - 1 - c))));
        Assert.Equal(key, Symmetry.CanonicalKey(Transform(p, (r, c, n) => (r, n - 1 - c))));
        Assert.Equal(key, Symmetry.CanonicalKey(Transform(p, (r, c, n) => (c, r))));
        // Colours renamed: still alike.
        Assert.Equal(key, Symmetry.CanonicalKey(new Puzzle(p.Board, p.EndA.Reverse().ToArray(), p.EndB.Reverse().ToArray())));
        // Only the D in the fourth row differs, one column further right, and that must be enough
        // to change the key.
        Assert.NotEqual(key, Symmetry.CanonicalKey(Fixtures.Parse("AB.BC/..A../.D..E/.C..D/....E")));
    }

    /// <summary>
    /// Each row holds a filled board and a piece of the expected fault text, or null for a board
    /// that must pass. In the third board A fills the top left 2 x 2 block; in the fourth E has
    /// just two cells.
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
        // Width comes from the first row, so the rows of a test board must be equally long.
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
