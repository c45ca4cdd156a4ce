/*
 * Turns the text of a level file into LevelData records and fills only the fields the file
 * supplies; LoaderLevels checks grid sizes and decodes the cell codes afterwards. Read walks the
 * top-level object and hands each array element to ReadLevel, which uses ReadInt and ReadStrings
 * for the values. A single Utf8JsonReader is passed by ref through all of them, so each helper
 * must stop on the last token of what it read. A null from any helper ends the pass, and
 * JsonContent then reads entry by entry.
 */
using System.Text;
using System.Text.Json;

namespace Pairline.Game.Content;

/// <summary>
/// One forward pass over a well-formed level file. Returns null at the first thing it does not expect,
/// and the caller then reads the file the slow way, which names the faulty entry. Cell codes are shared
/// string instances: a file repeats a few thousand distinct codes over and over.
/// </summary>
internal static class FastLevelReader
{
    public static LevelData[]? Read(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        var codes = new Dictionary<int, string>();
        // Scratch space reused by the string lists of all levels; ReadStrings enlarges it when a
        // list does not fit.
        var buffer = new string[256];
        List<LevelData>? levels = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (!reader.ValueTextEquals("levels"u8))
                {
                    if (!reader.Read())
                    {
                        return null;
                    }
                    // Skip jumps to the end of an object or array and stays put on a simple value,
                    // so the next Read lands on the following key either way.
                    reader.Skip();
                    continue;
                }
                if (levels is not null || !reader.Read() || reader.TokenType != JsonTokenType.StartArray)
                {
                    return null; // a second "levels" key: the general reader names it
                }
                levels = [];
                while (reader.Read() && reader.TokenType == JsonTokenType.StartObject)
                {
                    var level = ReadLevel(ref reader, codes, ref buffer);
                    if (level is null)
                    {
                        return null;
                    }
                    levels.Add(level);
                }
                if (reader.TokenType != JsonTokenType.EndArray)
                {
                    return null;
                }
            }
            // The object must close and nothing may follow it.
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                return null;
            }
        }
        catch (JsonException)
        {
            return null;
        }
        // Still null when no "levels" key was met; an empty array gives an empty result instead.
        return levels?.ToArray();
    }

    private static LevelData? ReadLevel(ref Utf8JsonReader reader, Dictionary<int, string> codes, ref string[] buffer)
    {
        var level = new LevelData();
        // One bit per key already read: id 1, w 2, h 4, cs 8, typesUniq 16. A key whose bit is set
        // is a repeat and rejects the level.
        var seen = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("id"u8))
            {
                if ((seen & 1) != 0 || !ReadInt(ref reader, out level.id))
                {
                    return null;
                }
                seen |= 1;
            }
            else if (reader.ValueTextEquals("w"u8))
            {
                if ((seen & 2) != 0 || !ReadInt(ref reader, out level.w))
                {
                    return null;
                }
                seen |= 2;
            }
            else if (reader.ValueTextEquals("h"u8))
            {
                if ((seen & 4) != 0 || !ReadInt(ref reader, out level.h))
                {
                    return null;
                }
                seen |= 4;
            }
            else if (reader.ValueTextEquals("cs"u8))
            {
                if ((seen & 8) != 0 || ReadStrings(ref reader, codes, ref buffer) is not { } cs)
                {
                    return null;
                }
                level.cs = cs;
                seen |= 8;
            }
            else if (reader.ValueTextEquals("typesUniq"u8))
            {
                if ((seen & 16) != 0 || ReadStrings(ref reader, codes, ref buffer) is not { } given)
                {
                    return null;
                }
                level.typesUniq = given;
                seen |= 16;
            }
            else
            {
                if (!reader.Read())
                {
                    return null;
                }
                reader.Skip();
            }
        }
        // 15 is 1 + 2 + 4 + 8, the four required keys. A level without "cs" ends at 7 and is
        // refused, while typesUniq may be absent.
        return (seen & 15) == 15 && reader.TokenType == JsonTokenType.EndObject ? level : null;
    }

    /// <summary>
    /// False for a non-number, a fraction or a value beyond int range.
    /// </summary>
    private static bool ReadInt(ref Utf8JsonReader reader, out int value)
    {
        value = 0;
        return reader.Read() && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out value);
    }

    private static string[]? ReadStrings(ref Utf8JsonReader reader, Dictionary<int, string> codes, ref string[] buffer)
    {
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
        {
            return null;
        }
        var count = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.String)
        {
            if (count == buffer.Length)
            {
                // The caller's buffer is replaced through the ref, so later levels keep the larger
                // size: the 257th string grows it from 256 to 512.
                Array.Resize(ref buffer, count * 2);
            }
            buffer[count++] = Code(ref reader, codes);
        }
        // The copy is needed because the next list overwrites the buffer. A null or number among
        // the strings stops the loop before EndArray and gives null.
        return reader.TokenType == JsonTokenType.EndArray ? buffer.AsSpan(0, count).ToArray() : null;
    }

    private static string Code(ref Utf8JsonReader reader, Dictionary<int, string> codes)
    {
        // A letter and up to four digits: one shared string per distinct code.
        var span = reader.ValueSpan;
        // Escaped text is excluded because ValueSpan holds the raw bytes, not the characters they
        // stand for.
        if (!reader.ValueIsEscaped && !reader.HasValueSequence && span.Length is >= 1 and <= 5 && span[0] < 128)
        {
            int key = span[0];
            var ok = true;
            for (var i = 1; i < span.Length && ok; i++)
            {
                var digit = span[i] - '0';
                ok = digit is >= 0 and <= 9;
                key = key * 10 + digit;
            }
            if (ok)
            {
                // "A12" goes 65, 651, 6512, then 6512 * 8 + 3 = 52099. With at most four digits
                // the key stays far below int overflow.
                key = key * 8 + span.Length;
                if (!codes.TryGetValue(key, out var code))
                {
                    code = reader.GetString()!;
                    codes[key] = code;
                }
                return code;
            }
        }
        // Other strings are kept as they are, unshared; LoaderLevels judges whether they are valid
        // codes.
        return reader.GetString()!;
    }
}
