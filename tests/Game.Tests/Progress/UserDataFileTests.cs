/*
 * Checks the user record's binary encoder and decoder against three independent measures: a round
 * trip, the hand-built bytes of ReferenceRecord, and the platform's own NrbfDecoder. Further tests
 * feed the decoder incomplete, truncated and foreign messages, expecting either defaults or a
 * UserDataFormatException. AssertSameRecord and Make are also used by the repair tests, so a
 * change to either affects both classes.
 */
using System.Formats.Nrbf;
using Pairline.Game.Progress;

namespace Pairline.Game.Tests.Progress;

public class UserDataFileTests
{
    /// <summary>
    /// Compares field by field so that a failure points at the member that differs; arrays are
    /// compared by their elements. A member added to the record has to be added here too, or a loss
    /// of its value would go unnoticed.
    /// </summary>
    internal static void AssertSameRecord(UserData expected, UserData actual)
    {
        Assert.Equal(expected.index, actual.index);
        Assert.Equal(expected.levels_stars, actual.levels_stars);
        Assert.Equal(expected.levels_moves, actual.levels_moves);
        Assert.Equal(expected.hint, actual.hint);
        Assert.Equal(expected.hintUsed, actual.hintUsed);
        Assert.Equal(expected.timeInGame, actual.timeInGame);
        Assert.Equal(expected.allLevelsAmount, actual.allLevelsAmount);
        Assert.Equal(expected.allStarsAmount, actual.allStarsAmount);
        Assert.Equal(expected.achievements, actual.achievements);
        Assert.Equal(expected.nextPlayLevelID, actual.nextPlayLevelID);
        Assert.Equal(expected.nextPlayPackID, actual.nextPlayPackID);
        Assert.Equal(expected.counterOfTutor, actual.counterOfTutor);
        Assert.Equal(expected.isTutorialHint, actual.isTutorialHint);
        Assert.Equal(expected.isAudioOn, actual.isAudioOn);
        Assert.Equal(expected.isColorblindOn, actual.isColorblindOn);
        Assert.Equal(expected.isBlinkOn, actual.isBlinkOn);
        Assert.Equal(expected.isTabletSwitchOn, actual.isTabletSwitchOn);
    }

    public static TheoryData<string> Records => new() { "default", "rich", "large" };

    /// <summary>
    /// Any kind other than "default" and "rich" falls to the last arm, which is how "large" gets
    /// its record. Its values sit at the ends of their ranges but stay valid: stars are i % 4, so 0
    /// to 3, and moves reach 5500 * 7 = 38500. The repair tests rely on this record needing no
    /// repair.
    /// </summary>
    internal static UserData Make(string kind) => kind switch
    {
        "default" => new UserData(),
        "rich" => ReferenceRecord.Rich().Expected(),
        _ => new UserData
        {
            index = ulong.MaxValue,
            levels_stars = Enumerable.Range(0, 5501).Select(i => i % 4).ToArray(),
            levels_moves = Enumerable.Range(0, 5501).Select(i => i * 7).ToArray(),
            hint = int.MaxValue,
            hintUsed = int.MaxValue,
            achievements = Enumerable.Repeat(true, 40).ToArray(),
            nextPlayLevelID = 5500,
            nextPlayPackID = 13,
        },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void RecordsRoundTripWithAllSeventeenValues(string kind)
    {
        var user = Make(kind);
        var back = UserDataFile.Decode(UserDataFile.Encode(user));
        AssertSameRecord(user, back);
        // The length is checked on its own because comparing with the input would also pass if
        // both arrays had the same wrong length.
        Assert.Equal(40, back.achievements.Length);
    }

    [Fact]
    public void DefaultsAreTheNewRecord()
    {
        var user = new UserData();
        // The expected tuple follows the order of the actual one: only hint (5) and nextPlayPackID
        // (1) start at something other than zero.
        Assert.Equal((0UL, 5, 0, 0, 0, 0, 0, 1, 0), (user.index, user.hint, user.hintUsed, user.timeInGame,
            user.allLevelsAmount, user.allStarsAmount, user.nextPlayLevelID, user.nextPlayPackID, user.counterOfTutor));
        Assert.Empty(user.levels_stars);
        Assert.Empty(user.levels_moves);
        Assert.Equal(new bool[40], user.achievements);
        Assert.Equal((false, true, false, false, false),
            (user.isTutorialHint, user.isAudioOn, user.isColorblindOn, user.isBlinkOn, user.isTabletSwitchOn));
    }

    [Fact]
    public void WriterProducesTheReferenceLayoutByteForByte()
    {
        // The encoder's own library name goes into the reference, since the name is part of the
        // bytes and its length shifts every later record. Comparing both a rich and a fresh record
        // covers filled and empty arrays.
        var reference = ReferenceRecord.Rich(UserDataFile.LibraryName);
        Assert.Equal(reference.Bytes(), UserDataFile.Encode(reference.Expected()));
        var fresh = new ReferenceRecord { LibraryName = UserDataFile.LibraryName };
        Assert.Equal(fresh.Bytes(), UserDataFile.Encode(new UserData()));
    }

    [Theory]
    [InlineData("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData("SomethingElse")]
    [InlineData("Pairline.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")]
    public void ReferenceRecordsReadUnderAnyLibraryName(string library)
    {
        // Only the library record differs between the cases, so the decoded values have to be the
        // same whatever name the message carries.
        var reference = ReferenceRecord.Rich(library);
        AssertSameRecord(reference.Expected(), UserDataFile.Decode(reference.Bytes()));
    }

    [Fact]
    public void StandardReaderDecodesTheSameValues()
    {
        var user = Make("rich");
        using var stream = new MemoryStream(UserDataFile.Encode(user));
        var root = NrbfDecoder.Decode(stream, out var records);
        // Ids and record order are pinned by the byte-for-byte reference test; here a standard reader decodes it.
        var record = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal("UserData", record.TypeName.FullName);
        // This compares sequences, so the order of the members counts as well as their names.
        Assert.Equal(UserDataFile.MemberNames, record.MemberNames);
        Assert.Equal(user.index, record.GetUInt64("index"));
        Assert.Equal(user.hint, record.GetInt32("hint"));
        Assert.True(record.GetBoolean("isColorblindOn"));
        Assert.Equal(user.levels_stars, ((SZArrayRecord<int>)record.GetArrayRecord("levels_stars")!).GetArray());
        Assert.Equal(user.achievements, ((SZArrayRecord<bool>)record.GetArrayRecord("achievements")!).GetArray());
        // Exactly three array records means stars, moves and achievements are each stored once and
        // nothing else is stored as an array.
        Assert.Equal(3, records.Values.OfType<ArrayRecord>().Count());
    }

    [Fact]
    public void AbsentArraysAndShortArraysReadAsSafeDefaults()
    {
        // A null array is written as an ObjectNull record in the member's place, with no array
        // record later. The decoder then fills stars with zeros to the length of moves, here 3,
        // and pads the 3 achievement flags with false up to 40.
        var user = UserDataFile.Decode(new ReferenceRecord
        {
            LevelsStars = null,
            LevelsMoves = [1, 2, 3],
            Achievements = [true, false, true],
        }.Bytes());
        Assert.Equal([0, 0, 0], user.levels_stars);
        Assert.Equal([1, 2, 3], user.levels_moves);
        Assert.Equal(40, user.achievements.Length);
        Assert.True(user.achievements[2]);
        Assert.False(user.achievements[39]);
    }

    [Fact]
    public void EveryTruncationIsRejectedAsAFormatError()
    {
        var reference = ReferenceRecord.Rich();
        // Bytes has to run before RecordStarts is read, because it fills that list.
        var bytes = reference.Bytes();
        Assert.Contains(bytes.Length - 1, reference.RecordStarts); // the end record boundary is among them
        // The cuts run from the empty message to one that lacks only the final end byte, so even a
        // message with all its values present is rejected without its end record.
        for (var length = 0; length < bytes.Length; length++)
        {
            var cut = bytes[..length];
            Assert.Throws<UserDataFormatException>(() => UserDataFile.Decode(cut));
        }
    }

    public static TheoryData<string> Foreign => new()
    {
        "class name", "hint as Int64", "stars as Boolean array", "string root", "length -1", "length huge", "empty",
        "text file",
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void ForeignAndAbsurdMessagesAreRejectedWithoutHugeAllocations(string kind)
    {
        // Each case is built before the allocation counter is read, so the limit below measures
        // the decoding and not the making of the message.
        var bytes = kind switch
        {
            "class name" => new ReferenceRecord { ClassName = "Other.Settings" }.Bytes(),
            "hint as Int64" => new ReferenceRecord { HintPrimitiveType = 9 }.Bytes(),
            "stars as Boolean array" => StarsAsBooleans(),
            "string root" => StringRoot(),
            "length -1" => new ReferenceRecord { LevelsStars = [1, 2], LevelsStarsLengthField = -1 }.Bytes(),
            "length huge" => new ReferenceRecord { LevelsStars = [1, 2], LevelsStarsLengthField = int.MaxValue }.Bytes(),
            "empty" => [],
            _ => "levels_stars=1,2,3\n"u8.ToArray(),
        };
        // The counter covers this thread only, so tests running in parallel on other threads don't
        // disturb it. A decoder that trusted the length int.MaxValue would ask for about 8 GB of
        // Int32 values, far beyond the 4 MiB allowed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<UserDataFormatException>(() => UserDataFile.Decode(bytes));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4 * 1024 * 1024);
    }

    private static byte[] StarsAsBooleans()
    {
        var bytes = new ReferenceRecord { LevelsStars = [1, 0, 1, 1] }.Bytes();
        // Flip the array record's primitive type to Boolean: the element bytes are then 16 Booleans, so
        // change the length to match and keep a well-formed message of the wrong shape.
        var reference = new ReferenceRecord { LevelsStars = [1, 0, 1, 1] };
        // Called only for its side effect of filling RecordStarts; the values equal those above,
        // so the offsets fit the bytes being patched.
        reference.Bytes();
        // Records 0 to 2 are the header, the library and the class, so index 3 is the levels_stars
        // array.
        var start = reference.RecordStarts[3];
        // In an array record the type byte is at 0, the id at 1 to 4, the length at 5 to 8, the
        // primitive type at 9 and the elements from 10. Four Int32 values take 16 bytes, which
        // hold 16 Booleans, so the message keeps its size.
        BitConverter.GetBytes(16).CopyTo(bytes, start + 5);
        bytes[start + 9] = 1;
        // Alternating 0 and 1 keeps each element a valid Boolean, so only the array's type is left
        // as a reason to reject the message.
        for (var i = 0; i < 16; i++)
        {
            bytes[start + 10 + i] = (byte)(i % 2);
        }
        return bytes;
    }

    /// <summary>
    /// Builds a well-formed message whose root object, id 1, is a string with the text "UserData".
    /// It shows that the decoder looks at the kind of the root record and not just for the expected
    /// name.
    /// </summary>
    private static byte[] StringRoot()
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)6); w.Write(1); w.Write("UserData"); // BinaryObjectString
        w.Write((byte)11);
        return s.ToArray();
    }
}
