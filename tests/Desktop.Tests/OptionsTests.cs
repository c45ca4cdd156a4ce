/*
 * Checks DesktopOptions.Parse, which turns a command line into an options object, or returns null
 * and puts a message in error. The tests cover a full command line, refused input and an empty
 * one.
 */
namespace Pairline.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // Values come in both accepted forms, as the next argument and after an equals sign. The
        // seed shows that a value may itself start with a dash and is not taken for another
        // option.
        var o = DesktopOptions.Parse(
        [
            "--data-dir", "/d", "--content-dir=/c", "--cloud-dir", "/k", "--lang", "ru", "--offline", "--analytics",
            "--window", "600x1000", "--seed", "-7", "--open-level", "3:12", "--script", "s.txt",
            "--screenshot", "a.png", "--dump-state", "a.json", "--frames", "20", "--demo",
        ], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("/d", "/c", "/k", "ru"), (o.DataDir, o.ContentDir, o.CloudDir, o.Lang));
        Assert.True(o.Offline && o.Analytics && o.Demo && !o.Help);
        Assert.Equal((600, 1000), o.Window);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((3, 12), o.OpenLevel);
        Assert.Equal(("s.txt", "a.png", "a.json", 20), (o.Script, o.Screenshot, o.DumpState, o.Frames));
    }

    /// <summary>
    /// The first string is only a part of the expected message; the rest are the arguments. The
    /// window cases 359x640 and 540x639 each sit one below a minimum, so they pin the limits of 360
    /// and 640.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--nope'", "--nope")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--lang needs one of: en, ru", "--lang", "de")]
    [InlineData("--lang needs one of", "--lang")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "big")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "540x")]
    [InlineData("from 360x640 to 16384x16384", "--window", "359x640")]
    [InlineData("from 360x640 to 16384x16384", "--window", "540x639")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--frames needs a positive whole number", "--frames", "0")]
    [InlineData("--frames needs a positive whole number", "--frames", "-3")]
    [InlineData("--open-level needs PACK:LEVEL", "--open-level", "1")]
    [InlineData("--open-level needs PACK:LEVEL", "--open-level", "-1:2")]
    [InlineData("--open-level needs PACK:LEVEL", "--open-level", "1:2:3")]
    [InlineData("--data-dir needs a path", "--data-dir")]
    [InlineData("--offline takes no value", "--offline=yes")]
    public void BadInputIsRefusedWithAMessage(string message, params string[] args)
    {
        var o = DesktopOptions.Parse(args, out var error);
        Assert.Null(o);
        Assert.Contains(message, error);
    }

    [Fact]
    public void NoArgumentsGiveTheDefaults()
    {
        // Window and Frames are null when not given, so callers can tell an absent option from a
        // chosen value.
        var o = DesktopOptions.Parse([], out _)!;
        Assert.Null(o.Window);
        Assert.Null(o.Frames);
        Assert.False(o.Demo);
        Assert.Contains("--open-level PACK:LEVEL", DesktopOptions.Usage);
    }
}
