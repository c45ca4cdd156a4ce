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
    private const int MaxFileBytes = 4096;

    /// <summary>What <paramref name="folder"/> holds, or null when nothing usable is there (with a log line when the file is bad).</summary>
    public static WindowSettings? Load(string folder, Action<string> log)
    {
        var path = Path.Combine(folder, FileName);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                log($"{path}: too large for window settings, ignored");
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{path}: cannot be read ({e.Message}), the window opens at its default size");
            return null;
        }
        var parsed = Parse(bytes);
        if (parsed == null)
        {
            log($"{path}: not usable window settings, ignored");
        }
        return parsed;
    }

    /// <summary>The settings in <paramref name="json"/>, or null without a usable size.</summary>
    public static WindowSettings? Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 4 });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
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
        catch (JsonException)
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

    /// <summary>Writes the file through a temporary one, so a crash never leaves half a file; false with a log line on failure.</summary>
    public bool Save(string folder, Action<string> log)
    {
        var path = Path.Combine(folder, FileName);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(temp, ToJson());
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"cannot save the window settings to {path}: {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
            }
            return false;
        }
    }
}
