using System.Text;
using Pairline.Game.Progress;

namespace Pairline.Game.Tests.Progress;

/// <summary>
/// Writes a user record message by hand, record by record, the way the classic binary formatter lays out
/// a class "UserData" with these 17 fields. Independent of the game's writer, so the two can be compared.
/// </summary>
internal sealed class ReferenceRecord
{
    public string LibraryName { get; init; } = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public string ClassName { get; init; } = "UserData";

    public ulong Index { get; init; }
    public int[]? LevelsStars { get; init; } = [];
    public int[]? LevelsMoves { get; init; } = [];
    public int Hint { get; init; } = 5;
    public int HintUsed { get; init; }
    public int TimeInGame { get; init; }
    public int AllLevelsAmount { get; init; }
    public int AllStarsAmount { get; init; }
    public bool[]? Achievements { get; init; } = new bool[40];
    public int NextPlayLevelID { get; init; }
    public int NextPlayPackID { get; init; } = 1;
    public int CounterOfTutor { get; init; }
    public bool IsTutorialHint { get; init; }
    public bool IsAudioOn { get; init; } = true;
    public bool IsColorblindOn { get; init; }
    public bool IsBlinkOn { get; init; }
    public bool IsTabletSwitchOn { get; init; }

    /// <summary>Overrides the primitive type of the hint member (8 = Int32), to make a foreign layout.</summary>
    public byte HintPrimitiveType { get; init; } = 8;

    /// <summary>Length written in the levels_stars array record, when it should differ from the data.</summary>
    public int? LevelsStarsLengthField { get; init; }

    /// <summary>Primitive members left out of the class (their values too).</summary>
    public HashSet<string> Omitted { get; init; } = [];

    /// <summary>Members written under another name.</summary>
    public Dictionary<string, string> Renamed { get; init; } = [];

    /// <summary>An Int32 member (value 77) the game does not know, after the others.</summary>
    public string? Extra { get; init; }

    /// <summary>Byte offsets where each record starts (and the end), filled by <see cref="Bytes"/>.</summary>
    public List<int> RecordStarts { get; } = new();

    public byte[] Bytes()
    {
        RecordStarts.Clear();
        var s = new MemoryStream();
        var w = new BinaryWriter(s, Encoding.UTF8);
        void Mark() { w.Flush(); RecordStarts.Add((int)s.Length); }

        // SerializationHeaderRecord: type 0, root id 1, header id -1, version 1.0
        Mark();
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        // BinaryLibrary: type 12, id 2, name
        Mark();
        w.Write((byte)12); w.Write(2); LengthPrefixed(w, LibraryName);
        // ClassWithMembersAndTypes: type 5, object id 1, class name, member names, binary types
        // (0 primitive, 7 primitive array), primitive types (16 UInt64, 8 Int32, 1 Boolean), library id
        var members = new List<(string Name, byte Binary, byte Primitive, Action Value)>
        {
            ("index", 0, 16, () => w.Write(Index)),
            ("levels_stars", 7, 8, () => ReferenceOrNull(w, LevelsStars, 3)),
            ("levels_moves", 7, 8, () => ReferenceOrNull(w, LevelsMoves, 4)),
            ("hint", 0, HintPrimitiveType, () => { if (HintPrimitiveType == 9) { w.Write((long)Hint); } else { w.Write(Hint); } }),
            ("hintUsed", 0, 8, () => w.Write(HintUsed)),
            ("timeInGame", 0, 8, () => w.Write(TimeInGame)),
            ("allLevelsAmount", 0, 8, () => w.Write(AllLevelsAmount)),
            ("allStarsAmount", 0, 8, () => w.Write(AllStarsAmount)),
            ("achievements", 7, 1, () => ReferenceOrNull(w, Achievements, 5)),
            ("nextPlayLevelID", 0, 8, () => w.Write(NextPlayLevelID)),
            ("nextPlayPackID", 0, 8, () => w.Write(NextPlayPackID)),
            ("counterOfTutor", 0, 8, () => w.Write(CounterOfTutor)),
            ("isTutorialHint", 0, 1, () => w.Write(IsTutorialHint)),
            ("isAudioOn", 0, 1, () => w.Write(IsAudioOn)),
            ("isColorblindOn", 0, 1, () => w.Write(IsColorblindOn)),
            ("isBlinkOn", 0, 1, () => w.Write(IsBlinkOn)),
            ("isTabletSwitchOn", 0, 1, () => w.Write(IsTabletSwitchOn)),
        };
        members.RemoveAll(m => Omitted.Contains(m.Name));
        members = members.Select(m => Renamed.TryGetValue(m.Name, out var to) ? m with { Name = to } : m).ToList();
        if (Extra is { } extra)
        {
            members.Add((extra, 0, 8, () => w.Write(77)));
        }
        Mark();
        w.Write((byte)5); w.Write(1); LengthPrefixed(w, ClassName); w.Write(members.Count);
        members.ForEach(m => LengthPrefixed(w, m.Name));
        members.ForEach(m => w.Write(m.Binary));
        members.ForEach(m => w.Write(m.Primitive));
        w.Write(2); // library id
        members.ForEach(m => m.Value());

        // ArraySinglePrimitive: type 15, id, length, primitive type, elements
        if (LevelsStars is not null)
        {
            Mark();
            w.Write((byte)15); w.Write(3); w.Write(LevelsStarsLengthField ?? LevelsStars.Length); w.Write((byte)8);
            foreach (var v in LevelsStars) { w.Write(v); }
        }
        if (LevelsMoves is not null)
        {
            Mark();
            w.Write((byte)15); w.Write(4); w.Write(LevelsMoves.Length); w.Write((byte)8);
            foreach (var v in LevelsMoves) { w.Write(v); }
        }
        if (Achievements is not null)
        {
            Mark();
            w.Write((byte)15); w.Write(5); w.Write(Achievements.Length); w.Write((byte)1);
            foreach (var v in Achievements) { w.Write(v); }
        }
        // MessageEnd
        Mark();
        w.Write((byte)11);
        Mark();
        return s.ToArray();
    }

    public UserData Expected() => new()
    {
        index = Index,
        levels_stars = LevelsStars ?? [],
        levels_moves = LevelsMoves ?? [],
        hint = Hint,
        hintUsed = HintUsed,
        timeInGame = TimeInGame,
        allLevelsAmount = AllLevelsAmount,
        allStarsAmount = AllStarsAmount,
        achievements = Achievements ?? new bool[40],
        nextPlayLevelID = NextPlayLevelID,
        nextPlayPackID = NextPlayPackID,
        counterOfTutor = CounterOfTutor,
        isTutorialHint = IsTutorialHint,
        isAudioOn = IsAudioOn,
        isColorblindOn = IsColorblindOn,
        isBlinkOn = IsBlinkOn,
        isTabletSwitchOn = IsTabletSwitchOn,
    };

    public static ReferenceRecord Rich(string? libraryName = null) => new()
    {
        LibraryName = libraryName ?? "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null",
        Index = 0xFEDC_BA98_7654_3210UL,
        LevelsStars = [0, 3, 2, 0, 1],
        LevelsMoves = [0, 4, 9, 0, 31],
        Hint = 12,
        HintUsed = 101,
        TimeInGame = 4321,
        AllLevelsAmount = 3,
        AllStarsAmount = 6,
        Achievements = Enumerable.Range(0, 40).Select(i => i % 3 == 0).ToArray(),
        NextPlayLevelID = 3,
        NextPlayPackID = 9,
        CounterOfTutor = 2,
        IsTutorialHint = true,
        IsAudioOn = false,
        IsColorblindOn = true,
        IsBlinkOn = true,
        IsTabletSwitchOn = true,
    };

    private static void ReferenceOrNull(BinaryWriter w, Array? array, int id)
    {
        if (array is null)
        {
            w.Write((byte)10); // ObjectNull
            return;
        }
        w.Write((byte)9); // MemberReference
        w.Write(id);
    }

    private static void LengthPrefixed(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var n = (uint)bytes.Length;
        while (n >= 0x80)
        {
            w.Write((byte)(n | 0x80));
            n >>= 7;
        }
        w.Write((byte)n);
        w.Write(bytes);
    }
}
