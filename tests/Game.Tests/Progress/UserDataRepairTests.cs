/*
 * Checks that a damaged user record is either repaired or replaced by one that can be written in
 * the strict layout. ReferenceRecord makes the input bytes, UserDataFile.Decode turns them into a
 * record and lists its repairs, and UserDataFile.Encode writes the record back. AssertStrictLayout
 * then judges the result and is shared by the repair table and the fuzz test. The fuzz test goes
 * through UserDataStorage.Read instead, so that it also covers bytes that do not decode.
 */
using System.Diagnostics;
using Pairline.Game.Progress;

namespace Pairline.Game.Tests.Progress;

public class UserDataRepairTests
{
    /// <summary>
    /// The layout a strict reader expects: the bytes are exactly what the hand-written reference makes of the
    /// same values (17 members in order and type, arrays 3 to 5, 40 flags, moves as long as stars) and every
    /// value is in its range.
    /// </summary>
    internal static void AssertStrictLayout(byte[] bytes)
    {
        // Decoding gives the values from which the reference is built again. If the decoder had to
        // change a value, the rebuilt bytes would differ from the input and the comparison below
        // would fail.
        var u = UserDataFile.Decode(bytes);
        var reference = new ReferenceRecord
        {
            LibraryName = UserDataFile.LibraryName,
            Index = u.index,
            LevelsStars = u.levels_stars,
            LevelsMoves = u.levels_moves,
            Hint = u.hint,
            HintUsed = u.hintUsed,
            TimeInGame = u.timeInGame,
            AllLevelsAmount = u.allLevelsAmount,
            AllStarsAmount = u.allStarsAmount,
            Achievements = u.achievements,
            NextPlayLevelID = u.nextPlayLevelID,
            NextPlayPackID = u.nextPlayPackID,
            CounterOfTutor = u.counterOfTutor,
            IsTutorialHint = u.isTutorialHint,
            IsAudioOn = u.isAudioOn,
            IsColorblindOn = u.isColorblindOn,
            IsBlinkOn = u.isBlinkOn,
            IsTabletSwitchOn = u.isTabletSwitchOn,
        };
        // This one comparison covers member order, types, object ids and array lengths, as the
        // reference writes them without using the game's encoder. The checks after it add the
        // value ranges, which equal bytes alone do not prove.
        Assert.Equal(reference.Bytes(), bytes);
        Assert.Equal(40, u.achievements.Length);
        Assert.Equal(u.levels_stars.Length, u.levels_moves.Length);
        Assert.All(u.levels_stars, s => Assert.InRange(s, 0, 3));
        Assert.All(u.levels_moves, m => Assert.True(m >= 0));
        Assert.True(u.hint >= 0 && u.hintUsed >= 0 && u.timeInGame >= 0 && u.allLevelsAmount >= 0 && u.allStarsAmount >= 0
            && u.counterOfTutor >= 0 && u.nextPlayLevelID >= 0);
    }

    /// <summary>
    /// The names vary in quoting, commas, malformed version parts and length. The 5000-character
    /// name needs a two-byte length prefix (5000 = 39 * 128 + 8, written as 0x88 0x27), and the
    /// name with umlauts has more bytes than characters.
    /// </summary>
    public static TheoryData<string> LibraryNames => new()
    {
        "", " ", "a", "a,b", "lib=1", "\"quoted\"", "'quoted'", "a\\b", "x,", ",x", "a=b, Version=1.0.0.0",
        "x, Version=abc", "x, Version=1.2.3.4.5", "x, PublicKeyToken=zz", "x, Culture=neutral", "mscorlib",
        "Assembly-CSharp", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "ÄÖ ü",
        new string('n', 5000), "x, Foo=bar",
    };

    [Theory]
    [MemberData(nameof(LibraryNames))]
    public void AnyLibraryNameTheFormatCarriesReads(string library)
    {
        // Only the library name changes between cases, so the decoded record must be the same rich
        // one each time, with no repair listed.
        var reference = ReferenceRecord.Rich(library);
        var repairs = new List<string>();
        UserDataFileTests.AssertSameRecord(reference.Expected(), UserDataFile.Decode(reference.Bytes(), repairs));
        Assert.Empty(repairs);
    }

    /// <summary>
    /// Each row pairs a kind of damage, which the test turns into a record, with the exact repair
    /// text expected. A row with a new kind needs its own arm in the switch, or it falls into the
    /// last one, which has no stars array.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "member missing", "member \"hintUsed\" missing" },
        { "member renamed", "unknown member \"hintsUsed\" dropped" },
        { "member extra", "unknown member \"coins\" dropped" },
        { "stars out of range", "2 star value(s) outside 0..3" },
        { "1,000 achievements", "achievements had 1000 flags instead of 40" },
        { "short achievements", "achievements had 3 flags instead of 40" },
        { "lengths differ", "levels_stars had 2 entries and levels_moves 5" },
        { "negative counts", "hint was -1" },
        { "negative moves", "1 negative move count(s)" },
        { "no stars array", "member \"levels_stars\" had no array" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void RecordsThatDecodeButAreNotWholeAreRepairedIntoTheLayout(string kind, string repair)
    {
        // Values not set here keep the defaults of ReferenceRecord, such as 5 hints and 40 flags.
        // Hint = 9 in the member cases shows that the values around the damaged member are still
        // read from their right places.
        var reference = kind switch
        {
            "member missing" => new ReferenceRecord { Omitted = ["hintUsed"], Hint = 9 },
            "member renamed" => new ReferenceRecord { Renamed = new() { ["hintUsed"] = "hintsUsed" }, Hint = 9 },
            "member extra" => new ReferenceRecord { Extra = "coins", Hint = 9 },
            "stars out of range" => new ReferenceRecord { LevelsStars = [0, 4, -1, 3], LevelsMoves = [0, 1, 2, 3], AllLevelsAmount = 3, AllStarsAmount = 6 },
            "1,000 achievements" => new ReferenceRecord { Achievements = Enumerable.Repeat(true, 1000).ToArray() },
            "short achievements" => new ReferenceRecord { Achievements = [true, false, true] },
            "lengths differ" => new ReferenceRecord { LevelsStars = [0, 3], LevelsMoves = [0, 4, 5, 6, 7] },
            "negative counts" => new ReferenceRecord { Hint = -1, HintUsed = int.MinValue, TimeInGame = -5, AllStarsAmount = -3 },
            "negative moves" => new ReferenceRecord { LevelsStars = [0, 2], LevelsMoves = [0, -7] },
            _ => new ReferenceRecord { LevelsStars = null, LevelsMoves = [0, 4] },
        };
        var repairs = new List<string>();
        var user = UserDataFile.Decode(reference.Bytes(), repairs);
        // Looks for one entry among possibly several, since one kind of damage can need more than
        // one repair. The negative counts, for example, spoil four members.
        Assert.Contains(repair, repairs);
        AssertStrictLayout(UserDataFile.Encode(user));
        // The totals follow the results that were kept (achievements and the cloud join count on them).
        Assert.Equal(UserDataMerge.Totals(user), (user.allLevelsAmount, user.allStarsAmount));

        // Only kinds whose repaired values are worth pinning down have a case; the others rest on
        // the checks above.
        switch (kind)
        {
            // The missing counter becomes 0, while the hint next to it keeps its 9.
            case "member missing": Assert.Equal((9, 0), (user.hint, user.hintUsed)); break;
            // Values are moved to the nearest end of 0..3: 4 becomes 3 and -1 becomes 0, which are
            // the two repairs counted in the message.
            case "stars out of range": Assert.Equal([0, 3, 0, 3], user.levels_stars); break;
            case "1,000 achievements": Assert.All(user.achievements, Assert.True); break;
            // The shorter array is filled with zeros up to the longer one, so the three extra move
            // counts are kept and not cut off.
            case "lengths differ": Assert.Equal([0, 3, 0, 0, 0], user.levels_stars); Assert.Equal([0, 4, 5, 6, 7], user.levels_moves); break;
            case "negative counts": Assert.Equal((0, 0, 0, 0), (user.hint, user.hintUsed, user.timeInGame, user.allStarsAmount)); break;
        }
    }

    [Fact]
    public void ARecordTheGameWroteNeedsNoRepair()
    {
        var repairs = new List<string>();
        // The same list takes the repairs of both calls, so the empty check below covers a large
        // record and a fresh one.
        UserDataFile.Decode(UserDataFile.Encode(UserDataFileTests.Make("large")), repairs);
        UserDataFile.Decode(UserDataFile.Encode(new UserData()), repairs);
        Assert.Empty(repairs);
    }

    [Fact]
    public void CountersStopAtTheEndsOfTheirRange()
    {
        var world = new ProgressWorld();
        var data = world.Data;
        // The counters start at or just below their maximum, so each increment below would pass
        // the end: int.MaxValue - 1 + 5 would wrap to a negative number in unchecked arithmetic.
        data.SetUserData(new UserData { hint = int.MaxValue - 1, index = ulong.MaxValue - 1, allStarsAmount = int.MaxValue });
        Assert.Equal(int.MaxValue, data.IncrementHint(5));
        Assert.Equal(ulong.MaxValue, data.IncrementUserIndex(3));
        Assert.Equal(int.MaxValue, data.IncrementAllStarsAmount(1));
        data.SetAllStarsAmount(0, 3);
        Assert.Equal(int.MaxValue, data.GetUserAllStarsAmount());
        // The index stands at ulong.MaxValue by now, so taking away the same amount lands on 0.
        Assert.Equal(0UL, data.DecrementUserIndex(ulong.MaxValue));
    }

    /// <summary>
    /// A few thousand damaged variants of a rich record through the real reader: none throws, each ends in
    /// bounded time and memory, and whatever record comes out is written back in the strict layout.
    /// </summary>
    [Fact]
    public void FuzzedRecordsNeverBreakTheReaderAndAlwaysWriteBackWhole()
    {
        var rich = ReferenceRecord.Rich();
        var bytes = rich.Bytes();
        // RecordStarts is filled by Bytes, so it has to be read after that call. It holds the
        // seven record starts and then the end of the data.
        var starts = rich.RecordStarts.ToList();
        // The fixed seed gives the same sequence on each run with the same runtime, so a failing
        // "flips" case can be found again by its number.
        var random = new Random(20261224);
        var cases = new List<(string Name, byte[] Bytes)>();
        // Starts with an empty file and stops one byte short of the whole record.
        for (var n = 0; n < bytes.Length; n++)
        {
            cases.Add(($"cut at {n}", bytes[..n]));
        }
        for (var i = 0; i < 2500; i++)
        {
            var b = bytes.ToArray();
            var flips = 1 + random.Next(3);
            for (var k = 0; k < flips; k++)
            {
                // The mask is between 1 and 255 and so not zero, which means that each step really
                // changes the byte it hits.
                b[random.Next(b.Length)] ^= (byte)(1 + random.Next(255));
            }
            cases.Add(($"flips #{i}", b));
        }
        // Length fields of the three arrays (after type and id) and record types at every record start.
        foreach (var start in starts.Skip(3).Take(3))
        {
            // 39 and 41 lie next to the 40 flags, and the negative and huge lengths catch a reader
            // that allocates before it checks how much data is left.
            foreach (var length in new[] { -1, 0, 1, 39, 41, 1 << 20, int.MaxValue, int.MinValue })
            {
                var b = bytes.ToArray();
                // The length follows one type byte and a four-byte id, hence the offset of 5.
                BitConverter.GetBytes(length).CopyTo(b, start + 5);
                cases.Add(($"length {length} at {start}", b));
            }
        }
        // The last entry marks the end of the data and has no byte to overwrite, so it is left
        // out.
        foreach (var start in starts.Where(s => s < bytes.Length))
        {
            // The range includes the type already there, so one case at each start leaves the
            // record undamaged.
            for (byte type = 0; type <= 22; type++)
            {
                var b = bytes.ToArray();
                b[start] = type;
                cases.Add(($"record type {type} at {start}", b));
            }
        }
        foreach (var name in UserDataFile.MemberNames)
        {
            // Array members are not omitted, because the reference would still write their array
            // records with nothing pointing to them.
            var primitive = name is not ("levels_stars" or "levels_moves" or "achievements");
            if (primitive)
            {
                cases.Add(($"without {name}", WithRich(r => new ReferenceRecord { Omitted = [name], Index = r.Index, Hint = r.Hint })));
            }
            cases.Add(($"{name} renamed", WithRich(r => new ReferenceRecord { Renamed = new() { [name] = name + "X" }, Index = r.Index })));
            // Extra adds an Int32 with the value 77 after the others, here under a name that is
            // already taken.
            cases.Add(($"{name} twice", WithRich(r => new ReferenceRecord { Extra = name, Index = r.Index })));
        }

        var folder = new Pairline.Game.Platform.InMemoryDataFolder();
        var watch = new Stopwatch();
        foreach (var (name, b) in cases)
        {
            folder.Files.Clear();
            folder.Files["data/usr"] = b;
            // The counter belongs to this thread and is read again before Encode runs, so only the
            // reading is measured against the 16 MB limit (16 << 20 bytes).
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            // Stands outside the try block, so an exception from the reader fails the test at
            // once.
            var read = UserDataStorage.Read(folder, "data/usr", DateTime.UnixEpoch, _ => { });
            watch.Stop();
            Assert.True(watch.ElapsedMilliseconds < 500, $"{name}: {watch.ElapsedMilliseconds} ms");
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20, $"{name}: allocated too much");
            var written = UserDataFile.Encode(read.User);
            try
            {
                AssertStrictLayout(written);
            }
            catch (Exception e)
            {
                // The case name is put in front, since the assertion's own message would not tell
                // which damaged record failed.
                throw new Xunit.Sdk.XunitException($"{name}: {e.Message}");
            }
        }
        // Guards against a loop that quietly adds nothing. Flips, lengths and record types give
        // 2500 + 24 + 161 = 2685 cases, and the cuts and member variants have to supply the rest.
        Assert.True(cases.Count > 3000, $"{cases.Count} cases");
    }

    private static byte[] WithRich(Func<ReferenceRecord, ReferenceRecord> make) => make(ReferenceRecord.Rich()).Bytes();
}
