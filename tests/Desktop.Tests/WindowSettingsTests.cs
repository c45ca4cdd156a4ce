/*
 * Checks how window settings are parsed from raw bytes and how they are saved to and loaded from a
 * folder. The theory turns each parse result into a short text, so one expected string covers
 * size, position and fullscreen together. The fact takes one temporary folder through a missing, a
 * saved, a broken and an unusable file in turn, with a shared log, so its steps depend on their
 * order.
 */
using System.Text;
using Pairline.Desktop.Services;

namespace Pairline.Desktop.Tests;

public class WindowSettingsTests
{
    [Theory]
    // Whole and sound.
    [InlineData("{\"width\":700,\"height\":1000,\"x\":10,\"y\":-20,\"fullscreen\":true}", "700x1000 at 10,-20 full")]
    // A position is kept only whole; fullscreen only as true.
    [InlineData("{\"width\":700,\"height\":1000,\"x\":10}", "700x1000")]
    [InlineData("{\"width\":700,\"height\":1000,\"fullscreen\":\"yes\"}", "700x1000")]
    [InlineData("{\"width\":700,\"height\":1000,\"x\":1e9,\"y\":5}", "700x1000")]
    // No usable size: nothing.
    [InlineData("{\"width\":100,\"height\":1000}", "none")]
    [InlineData("{\"width\":700,\"height\":99999}", "none")]
    [InlineData("{\"width\":\"700\",\"height\":1000}", "none")]
    [InlineData("{\"width\":700.5,\"height\":1000}", "none")]
    [InlineData("[700,1000]", "none")]
    [InlineData("{\"width\":700,", "none")]
    [InlineData("", "none")]
    [InlineData("{\"a\":{\"b\":{\"c\":{\"d\":{\"e\":1}}}},\"width\":700,\"height\":1000}", "none")]
    public void Hostile_files_keep_only_what_is_sound(string json, string expected)
    {
        var s = WindowSettings.Parse(Encoding.UTF8.GetBytes(json));
        // The position appears only when X is set, so a file with x but no y must come out as
        // plain "700x1000".
        var text = s == null ? "none" : $"{s.Width}x{s.Height}{(s.X != null ? $" at {s.X},{s.Y}" : "")}{(s.Fullscreen ? " full" : "")}";
        Assert.Equal(expected, text);
    }

    [Fact]
    public void Saved_settings_read_back_and_a_bad_file_is_logged_not_thrown()
    {
        var dir = Directory.CreateTempSubdirectory("pairline-window-").FullName;
        try
        {
            var log = new List<string>();
            // A missing file is the normal first start: null, and nothing logged.
            Assert.Null(WindowSettings.Load(dir, log.Add));
            Assert.Empty(log);
            var saved = new WindowSettings(700, 1000, 5, 6, false);
            Assert.True(saved.Save(dir, log.Add));
            Assert.Equal(saved, WindowSettings.Load(dir, log.Add));
            // This is not JSON, so Load must return null, log the damage and rename the file.
            File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), "\0garbage");
            Assert.Null(WindowSettings.Load(dir, log.Add));
            Assert.Contains(log, l => l.Contains("damaged", StringComparison.Ordinal));
            Assert.Single(Directory.GetFiles(dir, WindowSettings.FileName + ".damaged-*"));

            File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), "{\"width\":1,\"height\":1}");
            Assert.Null(WindowSettings.Load(dir, log.Add));
            Assert.Contains(log, l => l.Contains("not usable", StringComparison.Ordinal)); // sound JSON, odd values: only ignored
            // Unlike the broken file above, this one stays under its own name.
            Assert.True(File.Exists(Path.Combine(dir, WindowSettings.FileName)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
