/*
 * Writes small content folders with known faults and checks what VerifyCommand reports about them.
 * Write puts the pack list and the level files side by side without comparing them, so a test can
 * make them disagree on purpose. Check then returns the failure lines with the counts of passed
 * and failed levels, and the tests compare both, because one line can stand for several levels.
 * Codes and Solution turn a seed into level codes and codes back into a solution.
 */
using Pairline.Game.Content;
using Pairline.LevelTool.Commands;
using Pairline.LevelTool.Generation;
using Pairline.LevelTool.Model;

namespace Pairline.LevelTool.Tests;

public sealed class VerifyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new object of the class for each test, so each one gets a folder of its own,
    /// created in the constructor and deleted in Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "pairline-verify-" + Guid.NewGuid().ToString("N"));

    public VerifyTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The same seed gives the same level, so Codes(500) can be used in several tests as a level
    /// known to pass.
    /// </summary>
    private static string[] Codes(int seed) =>
        LevelCodec.ToCodes(Generator.Generate(5, 5, 5, seed).Solution);

    /// <summary>
    /// A second call with the same pack number replaces the earlier files, which lets one test
    /// check two versions in turn.
    /// </summary>
    private void Write(IEnumerable<PackData> packs, params (int Pack, (int Id, int W, int H, string[] Codes)[] Levels)[] files)
    {
        File.WriteAllText(Path.Combine(dir, "packs.json"), LevelFiles.WritePacks(packs));
        foreach (var (pack, levels) in files)
        {
            File.WriteAllText(Path.Combine(dir, LevelFiles.LevelsFile(pack)), LevelFiles.WriteLevels(levels));
        }
    }

    [Fact]
    public void ReportsEachFaultyLevelOnce()
    {
        // Level 1 is a tutorial from pack 1 of a real run; the others are made to fail one rule each.
        var tutorial = Enumerable.Range(1, 200).Select(Codes).First(c => GenerateCommand.IsTutorial(Solution(c)));
        var good = Codes(500);
        // A copy, because the unchanged codes are still needed for level 2 and for the turned
        // level.
        var jump = (string[])good.Clone();
        var a = Array.IndexOf(jump, "A0");
        // Looks for a cell of another colour that does not touch the start of A. IndexOf finds the
        // cell again from its code, which works because a code occurs once per level.
        var b = Array.FindIndex(jump, c => c != "A0" && c[0] != 'A' && !IsNeighbour(a, Array.IndexOf(jump, c)));
        (jump[a], jump[b]) = (jump[b], jump[a]); // A starts far from its next step
        // Cell k of the new board takes the cell at row 4 - k % 5 and column k / 5 of the old one:
        // k = 0 reads cell 20, k = 1 reads cell 15. The bottom left corner thus comes to the top
        // left.
        var turned = Enumerable.Range(0, 25).Select(k => good[(4 - k % 5) * 5 + k / 5]).ToArray(); // a quarter turn of "good"

        // The two lists differ on purpose: pack 1 names level 9, which its file lacks, and the
        // file holds level 7, which the pack does not name. Pack 2 says 6 x 6 but its level is 5 x
        // 5.
        Write(
            [new PackData { id = 1, w = 5, h = 5, lid = [1, 2, 3, 4, 5, 9] }, new PackData { id = 2, w = 6, h = 6, lid = [6] }],
            (1, [(1, 5, 5, tutorial), (2, 5, 5, good), (3, 5, 5, jump), (4, 5, 5, turned), (5, 5, 5, Codes(900)), (7, 5, 5, Codes(901))]),
            (2, [(6, 5, 5, Codes(902))]));

        var report = VerifyCommand.Check(dir, unique: true, sample: 0, jobs: 2);
        var text = string.Join("\n", report.Failures);
        Assert.Contains("levels_1.json level 3: colour", text);
        Assert.Contains("jumps between steps", text);
        Assert.Contains("levels_1.json level 4: alike to levels_1.json level 2", text);
        Assert.Contains("levels_1.json level 7: not listed by any pack", text);
        Assert.Contains("levels_1.json level 9: listed by the pack but missing", text);
        Assert.Contains("levels_2.json level 6: 5 x 5 in a pack of 6 x 6", text);
        Assert.DoesNotContain("level 1:", text);
        Assert.DoesNotContain("level 2:", text);
        Assert.DoesNotContain("level 5:", text);
        // The failed levels are 3, 4, 6, 7 and 9, each counted once even when several rules speak
        // against it; 1, 2 and 5 pass.
        Assert.Equal(5, report.Failed);
        Assert.Equal(3, report.Passed);
    }

    [Fact]
    public void UniqueFlagCatchesASecondSolution()
    {
        // A covering that keeps every look rule but whose end points allow another solution.
        string[]? twoWays = null;
        // Tries one seed after another until a covering passes the look rules and yet has a second
        // solution, so the loop ends only when one is found.
        for (var seed = 0; twoWays is null; seed++)
        {
            var rng = new Random(seed);
            var covering = Covering.Start(Board.Of(5, 5), 5, rng)!;
            covering.Shake(300);
            var s = Generator.Normalise(covering.ToSolution());
            if (Quality.Check(s) is null && !new Solving.SatSolver(s.ToPuzzle()).ProveUnique(s).Unique)
            {
                twoWays = LevelCodec.ToCodes(s);
            }
        }
        Write([new PackData { id = 3, w = 5, h = 5, lid = [8] }], (3, [(8, 5, 5, twoWays)]));
        var structure = VerifyCommand.Check(dir, unique: false, sample: 0, jobs: 1);
        var proof = VerifyCommand.Check(dir, unique: true, sample: 0, jobs: 1);
        // Without the proof the same folder has no failure, so the line found with it can come
        // from the uniqueness check only.
        Assert.Empty(structure.Failures);
        Assert.Contains(proof.Failures, f => f.StartsWith("levels_3.json level 8:") && f.Contains("has another solution"));

        // The second solution is written in the file's own letters: the same level with its letters
        // swapped round shows the swapped letters at the end points.
        var swapped = twoWays.Select(c => (c[0] == 'A' ? "C" : c[0] == 'C' ? "A" : c[..1]) + c[1..]).ToArray();
        Write([new PackData { id = 3, w = 5, h = 5, lid = [8] }], (3, [(8, 5, 5, swapped)]));
        var line = Assert.Single(VerifyCommand.Check(dir, unique: true, sample: 0, jobs: 1).Failures);
        // Cuts the line after the marker and drops the spaces, which leaves one letter per cell in
        // reading order.
        var rows = line[(line.IndexOf("has another solution: ", StringComparison.Ordinal) + "has another solution: ".Length)..].Replace(" ", "");
        for (var cell = 0; cell < 25; cell++)
        {
            var step = int.Parse(swapped[cell][1..]);
            var last = swapped.Where(c => c[0] == swapped[cell][0]).Max(c => int.Parse(c[1..]));
            // Only the first and last step of a colour are given by the puzzle. The cells between
            // may belong to another colour in the second solution, so they are not compared.
            if (step == 0 || step == last)
            {
                Assert.Equal(swapped[cell][0], rows[cell]);
            }
        }
    }

    [Fact]
    public void ABrokenPackListStillLetsTheLevelFilesBeChecked()
    {
        var good = Codes(500);
        var jump = (string[])good.Clone();
        (jump[0], jump[24]) = (jump[24], jump[0]);
        // The text stops in the middle of an object, so the pack list cannot be parsed at all.
        File.WriteAllText(Path.Combine(dir, "packs.json"), "{\"packs\":[{\"id\":1,");
        File.WriteAllText(Path.Combine(dir, "levels_1.json"), LevelFiles.WriteLevels([(2, 5, 5, good), (3, 5, 5, jump)]));
        File.WriteAllText(Path.Combine(dir, "levels_2.json"), LevelFiles.WriteLevels([(4, 5, 5, Codes(900))]));

        var report = VerifyCommand.Check(dir, unique: false, sample: 0, jobs: 1);
        var packsLine = Assert.Single(report.Failures, f => f.Contains("packs.json"));
        Assert.StartsWith("packs.json: ", packsLine);
        Assert.DoesNotContain("packs.json: packs.json", packsLine);
        Assert.Contains(report.Failures, f => f.StartsWith("levels_1.json level 3: "));
        // Level 3 fails while 2 and 4 pass. The unreadable pack list is no level, so it is counted
        // under Problems, and Run still ends with 1.
        Assert.Equal(1, report.Failed);
        Assert.Equal(2, report.Passed);
        Assert.Equal(1, report.Problems);
        using var output = new StringWriter();
        Assert.Equal(1, VerifyCommand.Run(new Args([dir], new HashSet<string>(["--unique"])), output));
    }

    [Fact]
    public void AMissingLevelFileIsNamedAsInTheFolderAndFailsEachOfItsLevelsOnce()
    {
        // Pack 2 is listed with three levels but gets no file. That gives one line in the report,
        // while the failed count still rises by 3.
        Write([new PackData { id = 1, w = 5, h = 5, lid = [1, 2] }, new PackData { id = 2, w = 5, h = 5, lid = [3, 4, 5] }],
            (1, [(1, 5, 5, ContentPlan.TutorialCodes), (2, 5, 5, Codes(500))]));
        var report = VerifyCommand.Check(dir, unique: false, sample: 0, jobs: 1);
        var line = Assert.Single(report.Failures);
        Assert.Equal("levels_2.json: no such file (3 levels not checked)", line);
        Assert.DoesNotContain(dir, line);
        Assert.Equal(3, report.Failed);
        Assert.Equal(2, report.Passed);
    }

    [Fact]
    public void SampleSpreadsOverGroups()
    {
        var items = Enumerable.Range(0, 100).Select(i => (Group: i < 90 ? 5 : 6, Index: i)).ToList();
        var chosen = VerifyCommand.Sample(items, 10);
        Assert.Equal(10, chosen.Count);
        // The group of 10 gives as many as the group of 90: a share by size would have taken only
        // 1 from it.
        Assert.Equal(5, chosen.Count(i => i >= 90));
        Assert.Equal(chosen.Count, chosen.Distinct().Count());
    }

    /// <summary>
    /// On a board 5 wide, cells one above the other differ by 5. A difference of 1 counts only
    /// within a row: 4 and 5 are the end of one row and the start of the next.
    /// </summary>
    private static bool IsNeighbour(int p, int q) => Math.Abs(p - q) == 5 || (Math.Abs(p - q) == 1 && p / 5 == q / 5);

    /// <summary>
    /// Goes through the level file's writer and reader, so the codes are rebuilt just as the
    /// command would do it. The codes must describe a sound level, since the fault that Structure
    /// returns is not looked at.
    /// </summary>
    private static Solution Solution(string[] codes)
    {
        var level = LoaderLevels.Decode(LevelFiles.WriteLevels([(1, 5, 5, codes)]), "x")[0];
        VerifyCommand.Structure(level, out var s);
        return s!;
    }
}
