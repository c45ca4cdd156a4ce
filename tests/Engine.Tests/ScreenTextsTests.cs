namespace Pairline.Engine.Tests;

/// <summary>The texts a frame shows, as checks from outside read them: one entry per text, its box, and whether it fits.</summary>
public class ScreenTextsTests
{
    // The headless measurer gives 0.55 x the font size per character: "Play" at 40 is 88 wide.
    [Theory]
    [InlineData("Play", 200, 60, false, false)] // fits
    [InlineData("A much longer label", 200, 60, false, true)] // one line wider than its box
    [InlineData("one two three four five six", 200, 60, true, true)] // wraps into more lines than the box is high
    [InlineData("one two three", 200, 200, true, false)] // wraps and fits
    [InlineData("Play", 200, 30, false, true)] // the box is lower than the font
    public void ATextIsClippedWhenItDoesNotFitItsBox(string content, float w, float h, bool wrap, bool clipped)
    {
        var host = new HeadlessHost();
        var board = Fixtures.Board(host.Scene);
        var text = Fixtures.Box(board, "Label", 540, 960, w, h).AddComponent<Text>();
        (text.Content, text.FontSize, text.Wrap) = (content, 40, wrap);
        host.Frame();

        var t = Assert.Single(ScreenTexts.Of(host.Scene, host.DrawList));
        Assert.Equal(("Label", content, clipped), (t.Source.Name, t.Content, t.Clipped));
        Assert.Equal(new RectF(540 - w / 2, 960 - h / 2, w, h), t.Box);
    }

    [Fact]
    public void HiddenTextsAreLeftOutAndMaskedOnesCountAsClipped()
    {
        var host = new HeadlessHost();
        var board = Fixtures.Board(host.Scene);
        var faded = Fixtures.Box(board, "Faded", 540, 300, 400, 60);
        faded.AddComponent<Text>().Content = "Gone";
        faded.AddComponent<CanvasGroup>().Alpha = 0;
        var inactive = Fixtures.Box(board, "Inactive", 540, 400, 400, 60);
        inactive.AddComponent<Text>().Content = "Off";
        inactive.SetActive(false);
        // A list whose window shows only the upper half of its second row.
        var window = Fixtures.Box(board, "Window", 540, 1000, 400, 100);
        window.AddComponent<Mask>();
        var rows = Fixtures.Box(window, "Rows", 0, 0, 400, 100);
        var first = Fixtures.Box(rows, "Row1", 0, 25, 400, 50).AddComponent<Text>();
        (first.Content, first.FontSize) = ("First", 40);
        var second = Fixtures.Box(rows, "Row2", 0, -50, 400, 50).AddComponent<Text>();
        (second.Content, second.FontSize) = ("Second", 40);
        // A row of the same list that is also too long for its own box: its own fault, not the list's.
        var third = Fixtures.Box(rows, "Row3", 0, -30, 60, 50).AddComponent<Text>();
        (third.Content, third.FontSize) = ("Much too long", 40);
        // Scrolled partly off the canvas's bottom edge, and cut by the window before that.
        var window2 = Fixtures.Box(board, "Window2", 540, 40, 400, 80);
        window2.AddComponent<Mask>();
        var low = Fixtures.Box(window2, "Low", 0, -40, 400, 50).AddComponent<Text>();
        (low.Content, low.FontSize) = ("Low", 40);
        host.Frame();

        var texts = ScreenTexts.Of(host.Scene, host.DrawList);
        Assert.Equal([("Row1", false, false), ("Row2", true, true), ("Row3", true, false), ("Low", true, true)],
            texts.Select(t => (t.Source.Name, t.Clipped, t.CutByList)));
        Assert.All(texts, t => Assert.Equal(40, t.FontSize));
    }
}
