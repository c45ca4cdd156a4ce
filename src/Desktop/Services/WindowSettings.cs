using System.Text;
using System.Text.Json;

namespace Pairline.Desktop.Services;

/// <summary>
/// The window as the player left it: size, position and fullscreen, in "desktop.json" in the data folder
/// (apart from the game's record). The file is read as untrusted: anything missing, of the wrong type or
/// out of range is dropped on its own and the rest is kept.
/// </summary>
public sealed record WindowSettings(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string FileName = "desktop.json";
    private const int MaxSize = 16384;
    public const int MaxFileBytes = 4096;
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// What <paramref name="folder"/> holds, or null when nothing usable is there. A file that cannot be read or
    /// is not a JSON object is kept aside (one log line); one whose values are out of range is only ignored.
    /// </summary>
    public static WindowSettings? Load(string folder, Action<string> log, DateTime? utcNow = null)
    {
        var files = new FileDataFolder(folder);
        var path = files.PathOf(FileName);
        var read = OwnFiles.Read(files, path, MaxFileBytes, bytes => new Parsed(Parse(bytes, out var isObject)
            ?? (isObject ? null : throw new FormatException("not a JSON object"))), "Window settings", utcNow ?? DateTime.UtcNow, log, out var outcome);
        if (outcome == OwnFiles.Outcome.Read && read!.Settings == null)
        {
            log($"{path}: not usable window settings, ignored");
        }
        return read?.Settings;
    }

    private sealed record Parsed(WindowSettings? Settings);

    /// <summary>The settings in <paramref name="json"/>, or null without a usable size.</summary>
    public static WindowSettings? Parse(ReadOnlySpan<byte> json) => Parse(json, out _);

    private static WindowSettings? Parse(ReadOnlySpan<byte> json, out bool isObject)
    {
        isObject = false;
        try
        {
            Strict.GetCharCount(json); // our own file: text that is not UTF-8 is damage, not a setting

            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 4 });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            isObject = true;
            var w = Int(root, "width", DesktopOptions.MinWindowWidth, MaxSize);
            var h = Int(root, "height", DesktopOptions.MinWindowHeight, MaxSize);
            if (w == null || h == null)
            {
                return null;
            }
            var x = Int(root, "x", -MaxSize, MaxSize);
            var y = Int(root, "y", -MaxSize, MaxSize);
            var full = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            // A position is kept only whole.
            return x != null && y != null ? new WindowSettings(w.Value, h.Value, x, y, full) : new WindowSettings(w.Value, h.Value, null, null, full);
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            return null;
        }
    }

    private static int? Int(JsonElement o, string name, int min, int max) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && i >= min && i <= max ? i : null;

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"width\": {Width},\n  \"height\": {Height},\n");
        if (X is { } x && Y is { } y)
        {
            sb.Append($"  \"x\": {x},\n  \"y\": {y},\n");
        }
        sb.Append($"  \"fullscreen\": {(Fullscreen ? "true" : "false")}\n}}\n");
        return sb.ToString();
    }

    /// <summary>Writes the file atomically (a crash never leaves half a file); false with a log line on failure.</summary>
    public bool Save(string folder, Action<string> log)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            SafeFiles.WriteAllTextAtomic(path, ToJson());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"cannot save the window settings to {path}: {e.Message}");
            return false;
        }
    }
}
