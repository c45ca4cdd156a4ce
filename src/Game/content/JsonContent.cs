using System.Text.Json;

namespace Pairline.Game.Content;

/// <summary>Reads the array under the single key of a content file's top-level object.</summary>
internal static class JsonContent
{
    public static T[] ReadArray<T>(string json, string key, string entryKind) where T : class => ReadArray<T>(json, key, entryKind, false);

    /// <param name="generalOnly">Skips the one-pass readers (tests compare the two).</param>
    internal static T[] ReadArray<T>(string json, string key, string entryKind, bool generalOnly) where T : class
    {
        // Well-formed files take one pass through generated code; any fault is found again below
        // entry by entry, so that the message can name the entry.
        try
        {
            if (generalOnly)
            {
                return ReadArrayByEntry<T>(json, key, entryKind);
            }
            T[]? fast = null;
            if (typeof(T) == typeof(LevelData) && key == "levels")
            {
                fast = FastLevelReader.Read(json) as T[];
            }
            else if (typeof(T) == typeof(PackData) && key == "packs")
            {
                fast = JsonSerializer.Deserialize(json, ContentJsonContext.Default.PacksFile)?.packs as T[];
            }
            if (fast is not null && Array.IndexOf(fast, null) < 0)
            {
                return fast;
            }
        }
        catch (JsonException)
        {
        }
        return ReadArrayByEntry<T>(json, key, entryKind);
    }

    private static T[] ReadArrayByEntry<T>(string json, string key, string entryKind) where T : class
    {
        // Only generated readers: the native build has no reflection-based serializer.
        var typeInfo = ContentJsonContext.Default.GetTypeInfo(typeof(T)) as System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>
            ?? throw new NotSupportedException($"no generated JSON reader for {typeof(T).Name}");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new ContentFormatException(null, entryKind, null, null, $"not valid JSON ({LoaderLevels.Quote(e.Message, 160)})", e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ContentFormatException(null, entryKind, null, null, "the top level is not a JSON object");
            }
            if (!root.TryGetProperty(key, out var array) || array.ValueKind != JsonValueKind.Array)
            {
                throw new ContentFormatException(null, entryKind, null, null, $"no \"{key}\" array");
            }
            if (root.EnumerateObject().Count(p => p.NameEquals(key)) > 1)
            {
                throw new ContentFormatException(null, entryKind, null, null, $"the key \"{key}\" appears twice");
            }

            var result = new T[array.GetArrayLength()];
            var position = 0;
            foreach (var element in array.EnumerateArray())
            {
                try
                {
                    result[position] = element.Deserialize(typeInfo)
                        ?? throw new ContentFormatException(null, entryKind, position, null, "the entry is null");
                }
                catch (JsonException e)
                {
                    throw new ContentFormatException(null, entryKind, position, TryReadId(element), Explain(e), e);
                }
                position++;
            }
            return result;
        }
    }

    // The first "id" of the entry (a repeated key is itself the fault then).
    private static int? TryReadId(JsonElement element) =>
        element.ValueKind == JsonValueKind.Object
        && element.EnumerateObject().FirstOrDefault(p => p.NameEquals("id")) is { Value.ValueKind: JsonValueKind.Number } id
        && id.Value.TryGetInt32(out var value)
            ? value
            : null;

    private static string Explain(JsonException e)
    {
        // The serializer's messages name the CLR type; the path inside the entry is what helps.
        // A path names keys of the file, which may be of any length: it is quoted cut short like any value.
        var path = e.Path is { Length: > 1 } p ? $" at {LoaderLevels.Quote(p.TrimStart('$').TrimStart('.'))}" : "";
        if (e.Message.StartsWith("Duplicate property '", StringComparison.Ordinal))
        {
            var name = e.Message["Duplicate property '".Length..];
            return $"the key \"{LoaderLevels.Quote(name[..Math.Max(0, name.IndexOf('\''))])}\" appears twice";
        }
        return e.Message.Contains("missing required properties", StringComparison.Ordinal)
            ? "a required key is missing: " + RequiredList(e.Message)
            : $"a value has the wrong type{path}";
    }

    private static string RequiredList(string message)
    {
        var at = message.IndexOf("including:", StringComparison.Ordinal);
        return at < 0 ? message : message[(at + "including:".Length)..].Trim().TrimEnd('.');
    }
}
