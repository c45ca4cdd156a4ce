using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;

namespace Pairline.Game.Progress;

/// <summary>A user record file that cannot be used; the message says why.</summary>
public sealed class UserDataFormatException : Exception
{
    public UserDataFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The file format of the user record: one MS-NRBF message whose root is a class record "UserData"
/// with its 17 members. Written by our own writer (the layout below never changes); read with the
/// safe NRBF decoder, which never loads or instantiates types.
/// </summary>
public static class UserDataFile
{
    /// <summary>Every build writes this library name; a reader accepts any.</summary>
    public const string LibraryName = "Pairline.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string ClassName = "UserData";

    /// <summary>
    /// Far above any record the game can make (level ids are at most a million), and low enough that a
    /// foreign file can never make the reader allocate without bound.
    /// </summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int LevelsStarsId = 3;
    private const int LevelsMovesId = 4;
    private const int AchievementsId = 5;

    // Record types, binary types and primitive types of the format.
    private const byte RecordHeader = 0;
    private const byte RecordClassWithMembersAndTypes = 5;
    private const byte RecordMemberReference = 9;
    private const byte RecordMessageEnd = 11;
    private const byte RecordBinaryLibrary = 12;
    private const byte RecordArraySinglePrimitive = 15;
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypePrimitiveArray = 7;
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveUInt64 = 16;

    private static readonly (string Name, byte BinaryType, byte PrimitiveType)[] Members =
    [
        ("index", BinaryTypePrimitive, PrimitiveUInt64),
        ("levels_stars", BinaryTypePrimitiveArray, PrimitiveInt32),
        ("levels_moves", BinaryTypePrimitiveArray, PrimitiveInt32),
        ("hint", BinaryTypePrimitive, PrimitiveInt32),
        ("hintUsed", BinaryTypePrimitive, PrimitiveInt32),
        ("timeInGame", BinaryTypePrimitive, PrimitiveInt32),
        ("allLevelsAmount", BinaryTypePrimitive, PrimitiveInt32),
        ("allStarsAmount", BinaryTypePrimitive, PrimitiveInt32),
        ("achievements", BinaryTypePrimitiveArray, PrimitiveBoolean),
        ("nextPlayLevelID", BinaryTypePrimitive, PrimitiveInt32),
        ("nextPlayPackID", BinaryTypePrimitive, PrimitiveInt32),
        ("counterOfTutor", BinaryTypePrimitive, PrimitiveInt32),
        ("isTutorialHint", BinaryTypePrimitive, PrimitiveBoolean),
        ("isAudioOn", BinaryTypePrimitive, PrimitiveBoolean),
        ("isColorblindOn", BinaryTypePrimitive, PrimitiveBoolean),
        ("isBlinkOn", BinaryTypePrimitive, PrimitiveBoolean),
        ("isTabletSwitchOn", BinaryTypePrimitive, PrimitiveBoolean),
    ];

    /// <summary>The names of the 17 members in file order.</summary>
    public static IReadOnlyList<string> MemberNames { get; } = Members.Select(m => m.Name).ToArray();

    // Everything before the member values is the same for every record.
    private static readonly byte[] Prefix = BuildPrefix();

    // ---------------------------------------------------------------- writing

    /// <summary>The record as one complete message.</summary>
    public static byte[] Encode(UserData user)
    {
        var stars = user.levels_stars ?? [];
        var moves = user.levels_moves ?? [];
        var achievements = user.achievements ?? [];
        const int values = 8 + 5 + 5 + 5 * 4 + 5 + 3 * 4 + 5 * 1;
        const int arrayHeader = 1 + 4 + 4 + 1;
        var size = Prefix.Length + values
            + arrayHeader + stars.Length * 4
            + arrayHeader + moves.Length * 4
            + arrayHeader + achievements.Length
            + 1;
        var bytes = new byte[size];
        var w = new SpanWriter(bytes);
        w.Bytes(Prefix);

        w.UInt64(user.index);
        w.Reference(LevelsStarsId);
        w.Reference(LevelsMovesId);
        w.Int32(user.hint);
        w.Int32(user.hintUsed);
        w.Int32(user.timeInGame);
        w.Int32(user.allLevelsAmount);
        w.Int32(user.allStarsAmount);
        w.Reference(AchievementsId);
        w.Int32(user.nextPlayLevelID);
        w.Int32(user.nextPlayPackID);
        w.Int32(user.counterOfTutor);
        w.Boolean(user.isTutorialHint);
        w.Boolean(user.isAudioOn);
        w.Boolean(user.isColorblindOn);
        w.Boolean(user.isBlinkOn);
        w.Boolean(user.isTabletSwitchOn);

        w.ArrayHeader(LevelsStarsId, stars.Length, PrimitiveInt32);
        w.Int32s(stars);
        w.ArrayHeader(LevelsMovesId, moves.Length, PrimitiveInt32);
        w.Int32s(moves);
        w.ArrayHeader(AchievementsId, achievements.Length, PrimitiveBoolean);
        foreach (var a in achievements)
        {
            w.Boolean(a);
        }
        w.Byte(RecordMessageEnd);
        if (w.Position != bytes.Length)
        {
            throw new InvalidOperationException("user record size miscounted");
        }
        return bytes;
    }

    private static byte[] BuildPrefix()
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream, Encoding.UTF8);
        writer.Write(RecordHeader);
        writer.Write(RootId);
        writer.Write(-1); // header id
        writer.Write(1); // major version
        writer.Write(0); // minor version

        writer.Write(RecordBinaryLibrary);
        writer.Write(LibraryId);
        writer.Write(LibraryName); // BinaryWriter writes the 7-bit length prefix the format uses

        writer.Write(RecordClassWithMembersAndTypes);
        writer.Write(RootId);
        writer.Write(ClassName);
        writer.Write(Members.Length);
        foreach (var m in Members)
        {
            writer.Write(m.Name);
        }
        foreach (var m in Members)
        {
            writer.Write(m.BinaryType);
        }
        foreach (var m in Members)
        {
            writer.Write(m.PrimitiveType); // both binary types used carry a primitive type
        }
        writer.Write(LibraryId);
        writer.Flush();
        return stream.ToArray();
    }

    private ref struct SpanWriter
    {
        private readonly Span<byte> span;

        public SpanWriter(Span<byte> span)
        {
            this.span = span;
            Position = 0;
        }

        public int Position { get; private set; }

        public void Byte(byte b) => span[Position++] = b;

        public void Bytes(ReadOnlySpan<byte> bytes)
        {
            bytes.CopyTo(span[Position..]);
            Position += bytes.Length;
        }

        public void Boolean(bool b) => span[Position++] = b ? (byte)1 : (byte)0;

        public void Int32(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[Position..], v);
            Position += 4;
        }

        public void UInt64(ulong v)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(span[Position..], v);
            Position += 8;
        }

        public void Reference(int id)
        {
            Byte(RecordMemberReference);
            Int32(id);
        }

        public void ArrayHeader(int id, int length, byte primitiveType)
        {
            Byte(RecordArraySinglePrimitive);
            Int32(id);
            Int32(length);
            Byte(primitiveType);
        }

        public void Int32s(int[] values)
        {
            if (BitConverter.IsLittleEndian)
            {
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()).CopyTo(span[Position..]);
                Position += values.Length * 4;
                return;
            }
            foreach (var v in values)
            {
                Int32(v);
            }
        }
    }

    // ---------------------------------------------------------------- reading

    /// <summary>
    /// Reads a record from a complete message. Accepts any library name and any namespace before the class
    /// name "UserData"; members missing from the file keep their defaults. Throws
    /// <see cref="UserDataFormatException"/> for anything else.
    /// </summary>
    public static UserData Decode(byte[] bytes) => Decode(bytes, null);

    /// <summary>
    /// <see cref="Decode(byte[])"/>, listing in <paramref name="repairs"/> everything that had to be mended to
    /// give a record of the game's own layout: members missing, unknown or of no value, values out of range,
    /// arrays of the wrong length. A record the game wrote itself needs none.
    /// </summary>
    public static UserData Decode(byte[] bytes, List<string>? repairs)
    {
        if (bytes.Length > MaxFileBytes)
        {
            throw new UserDataFormatException($"the file is {bytes.Length} bytes long, more than a user record can be");
        }
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
        {
            throw new UserDataFormatException("the file is not an MS-NRBF message");
        }

        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(WithPlainLibraryNames(bytes), writable: false);
            root = NrbfDecoder.Decode(stream, leaveOpen: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new UserDataFormatException($"the message cannot be decoded ({e.Message})", e);
        }

        if (root is not ClassRecord record)
        {
            throw new UserDataFormatException($"the root object is a {root.RecordType} record, not a class record");
        }
        if (record.TypeName.Name != ClassName)
        {
            throw new UserDataFormatException($"the root object is of class \"{record.TypeName.FullName}\", not \"{ClassName}\"");
        }

        var user = new UserData();
        var found = 0;
        var fixes = new List<string>();
        foreach (var (name, binaryType, primitiveType) in Members)
        {
            if (!record.HasMember(name))
            {
                fixes.Add($"member \"{name}\" missing");
                continue;
            }
            found++;
            try
            {
                ReadMember(record, user, name, binaryType, primitiveType, fixes);
            }
            catch (Exception e) when (e is not OutOfMemoryException and not UserDataFormatException)
            {
                throw new UserDataFormatException($"member \"{name}\" has the wrong type ({e.Message})", e);
            }
        }
        if (found == 0)
        {
            throw new UserDataFormatException($"the class \"{ClassName}\" has none of the user record's members");
        }
        foreach (var name in record.MemberNames)
        {
            if (!MemberNames.Contains(name))
            {
                fixes.Add($"unknown member \"{Shorten(name)}\" dropped");
            }
        }
        Normalize(user, fixes);
        repairs?.AddRange(fixes);
        return user;
    }

    /// <summary>
    /// The library record names the code library of the class. The decoder insists on a valid assembly
    /// name, but any text the format can carry is fine here (we never load the library), so the library
    /// records that follow the header are given a plain name before decoding. The rest is left as it is.
    /// </summary>
    private static byte[] WithPlainLibraryNames(byte[] bytes)
    {
        const int headerLength = 17;
        var offset = headerLength;
        List<(int Start, int End, int Id)>? libraries = null;
        while (offset < bytes.Length && bytes[offset] == RecordBinaryLibrary)
        {
            var at = offset + 1 + 4;
            if (at > bytes.Length || !TryReadLength(bytes, ref at, out var length) || length > bytes.Length - at)
            {
                return bytes; // malformed: the decoder reports it
            }
            (libraries ??= new()).Add((offset, at + length, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(offset + 1))));
            offset = at + length;
        }
        if (libraries is null)
        {
            return bytes;
        }
        var name = Encoding.UTF8.GetBytes(LibraryName);
        using var result = new MemoryStream(bytes.Length + libraries.Count * (name.Length + 6));
        using var writer = new BinaryWriter(result, Encoding.UTF8);
        writer.Write(bytes, 0, headerLength);
        foreach (var (_, _, id) in libraries)
        {
            writer.Write(RecordBinaryLibrary);
            writer.Write(id);
            writer.Write(LibraryName);
        }
        writer.Write(bytes, offset, bytes.Length - offset);
        writer.Flush();
        return result.ToArray();
    }

    // The format's 7-bit length prefix, at most five bytes.
    private static bool TryReadLength(byte[] bytes, ref int at, out int length)
    {
        length = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (at >= bytes.Length)
            {
                return false;
            }
            var b = bytes[at++];
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return length >= 0;
            }
        }
        return false;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private static void ReadMember(ClassRecord record, UserData user, string name, byte binaryType, byte primitiveType, List<string> fixes)
    {
        if (binaryType == BinaryTypePrimitiveArray)
        {
            var array = record.GetArrayRecord(name);
            if (array is null)
            {
                fixes.Add($"member \"{name}\" had no array");
                return; // an absent array reads as the default (empty, or 40 flags)
            }
            if (primitiveType == PrimitiveInt32)
            {
                var values = array is SZArrayRecord<int> ints
                    ? ints.GetArray()
                    : throw new UserDataFormatException($"member \"{name}\" is not a one-dimensional Int32 array");
                if (name == "levels_stars")
                {
                    user.levels_stars = values;
                }
                else
                {
                    user.levels_moves = values;
                }
                return;
            }
            user.achievements = array is SZArrayRecord<bool> flags
                ? flags.GetArray()
                : throw new UserDataFormatException($"member \"{name}\" is not a one-dimensional Boolean array");
            return;
        }

        switch (name)
        {
            case "index": user.index = record.GetUInt64(name); break;
            case "hint": user.hint = record.GetInt32(name); break;
            case "hintUsed": user.hintUsed = record.GetInt32(name); break;
            case "timeInGame": user.timeInGame = record.GetInt32(name); break;
            case "allLevelsAmount": user.allLevelsAmount = record.GetInt32(name); break;
            case "allStarsAmount": user.allStarsAmount = record.GetInt32(name); break;
            case "nextPlayLevelID": user.nextPlayLevelID = record.GetInt32(name); break;
            case "nextPlayPackID": user.nextPlayPackID = record.GetInt32(name); break;
            case "counterOfTutor": user.counterOfTutor = record.GetInt32(name); break;
            case "isTutorialHint": user.isTutorialHint = record.GetBoolean(name); break;
            case "isAudioOn": user.isAudioOn = record.GetBoolean(name); break;
            case "isColorblindOn": user.isColorblindOn = record.GetBoolean(name); break;
            case "isBlinkOn": user.isBlinkOn = record.GetBoolean(name); break;
            case "isTabletSwitchOn": user.isTabletSwitchOn = record.GetBoolean(name); break;
            default: throw new InvalidOperationException("unknown member " + name);
        }
    }

    /// <summary>
    /// Brings a decoded record into the ranges the rules and the layout rely on: 40 achievement flags (cut
    /// or padded), moves as long as stars (the shorter padded with zeros, so no result is lost), stars 0..3,
    /// no negative count. Every change is named in <paramref name="fixes"/>.
    /// </summary>
    private static void Normalize(UserData user, List<string> fixes)
    {
        if (user.achievements.Length != UserData.AchievementsLength)
        {
            fixes.Add($"achievements had {user.achievements.Length} flags instead of {UserData.AchievementsLength}");
            var flags = new bool[UserData.AchievementsLength];
            user.achievements.AsSpan(0, Math.Min(flags.Length, user.achievements.Length)).CopyTo(flags);
            user.achievements = flags;
        }
        var length = Math.Max(user.levels_stars.Length, user.levels_moves.Length);
        if (user.levels_stars.Length != user.levels_moves.Length)
        {
            fixes.Add($"levels_stars had {user.levels_stars.Length} entries and levels_moves {user.levels_moves.Length}");
            Array.Resize(ref user.levels_stars, length);
            Array.Resize(ref user.levels_moves, length);
        }
        var stars = 0;
        var moves = 0;
        for (var i = 0; i < length; i++)
        {
            if (user.levels_stars[i] is < 0 or > 3)
            {
                user.levels_stars[i] = Math.Clamp(user.levels_stars[i], 0, 3);
                stars++;
            }
            if (user.levels_moves[i] < 0)
            {
                user.levels_moves[i] = 0;
                moves++;
            }
        }
        if (stars > 0)
        {
            fixes.Add($"{stars} star value(s) outside 0..3");
        }
        if (moves > 0)
        {
            fixes.Add($"{moves} negative move count(s)");
        }
        AtLeastZero(ref user.hint, "hint", fixes);
        AtLeastZero(ref user.hintUsed, "hintUsed", fixes);
        AtLeastZero(ref user.timeInGame, "timeInGame", fixes);
        AtLeastZero(ref user.allLevelsAmount, "allLevelsAmount", fixes);
        AtLeastZero(ref user.allStarsAmount, "allStarsAmount", fixes);
        AtLeastZero(ref user.nextPlayLevelID, "nextPlayLevelID", fixes);
        AtLeastZero(ref user.counterOfTutor, "counterOfTutor", fixes);
        if (fixes.Count > 0)
        {
            // The totals feed the achievements and the cloud merge: after a repair they follow the kept results.
            var (levels, starsSum) = UserDataMerge.Totals(user);
            if (levels != user.allLevelsAmount || starsSum != user.allStarsAmount)
            {
                fixes.Add($"totals were {user.allLevelsAmount} levels and {user.allStarsAmount} stars, the results give {levels} and {starsSum}");
                user.allLevelsAmount = levels;
                user.allStarsAmount = starsSum;
            }
        }
    }

    private static void AtLeastZero(ref int value, string name, List<string> fixes)
    {
        if (value < 0)
        {
            fixes.Add($"{name} was {value}");
            value = 0;
        }
    }
}
