using System.Numerics;

namespace Pairline.Engine.Tests;

/// <summary>The keyboard focus on a page of buttons: reading order, arrows by direction, pressing, lists, the mouse.</summary>
public class KeyFocusTests
{
    private sealed class Named : TapButton
    {
        public static readonly List<string> Pressed = new();
        protected override void Click() => Pressed.Add(GameObject.Name);
    }

    private sealed class Revealer : Component, IScrollArea
    {
        public readonly List<string> Revealed = new();
        public void Reveal(GameObject element) => Revealed.Add(element.Name);
        public bool Step(int direction) => false;
    }

    /// <summary>
    /// A page laid out as:   A B C     (top row)
    ///                         D       (a wide button under B)
    ///                       E   F     (bottom row; F inside a list)
    /// </summary>
    private static (HeadlessHost Host, KeyFocus Focus, Revealer List) Page()
    {
        Named.Pressed.Clear();
        var host = new HeadlessHost();
        var page = Fixtures.Board(host.Scene, "Page");
        void Button(GameObject parent, string name, float x, float y, float w = 200)
        {
            var o = Fixtures.Box(parent, name, x, y, w, 120);
            o.AddComponent<TouchArea>();
            o.AddComponent<Named>();
        }
        Button(page, "A", 240, 1500);
        Button(page, "B", 540, 1510);
        Button(page, "C", 840, 1490);
        Button(page, "D", 540, 1100, 700);
        Button(page, "E", 240, 600);
        var list = Fixtures.Box(page, "List", 840, 600, 300, 300);
        var revealer = list.AddComponent<Revealer>();
        Button(list, "F", 0, 0);
        var focus = page.AddComponent<KeyFocus>();
        host.Frame();
        return (host, focus, revealer);
    }

    private static string Keys(HeadlessHost host, KeyFocus focus, params string[] keys)
    {
        foreach (var k in keys)
        {
            host.Key(k);
            host.Frame();
        }
        return focus.Focused?.GameObject.Name ?? "-";
    }

    [Theory]
    // Nothing focused: the first key focuses the first button in reading order.
    [InlineData("A", "Down")]
    [InlineData("A", "Tab")]
    // Reading order, both ways and round.
    [InlineData("D", "Tab", "Tab", "Tab", "Tab")]
    [InlineData("F", "Tab", "Shift+Tab")]
    [InlineData("A", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab")]
    // Along a row, and on in reading order past its end.
    [InlineData("C", "Tab", "Right", "Right")]
    [InlineData("D", "Tab", "Right", "Right", "Right")]
    // To the nearest button above or below: from B straight down to D, from D down to the nearer E.
    [InlineData("D", "Tab", "Right", "Down")]
    [InlineData("E", "Tab", "Right", "Down", "Down")]
    [InlineData("F", "Tab", "Right", "Right", "Down", "Down")]
    [InlineData("B", "Tab", "Right", "Down", "Up")]
    // Nothing further up: the focus stays.
    [InlineData("A", "Tab", "Up")]
    public void TheFocusMovesInReadingOrderAndByDirection(string expected, params string[] keys)
    {
        var (host, focus, _) = Page();
        Assert.Equal(expected, Keys(host, focus, keys));
    }

    [Fact]
    public void EnterAndSpacePressTheFocusedButtonAListBringsItsFocusedElementIntoViewAndTheMouseHidesTheRing()
    {
        var (host, focus, list) = Page();
        // Without a focus Enter is left to the page.
        Keys(host, focus, "Enter");
        Assert.Empty(Named.Pressed);
        Keys(host, focus, "Tab", "Enter", "Right", "Space");
        Assert.Equal(["A", "B"], Named.Pressed);
        Keys(host, focus, "Shift+Tab", "Shift+Tab");
        Assert.Equal(["F"], list.Revealed);
        Assert.True(host.Scene.Canvas.Find(KeyFocus.RingName)!.ActiveSelf);
        host.Move(new Vector2(10, 10));
        host.Frame();
        Assert.Null(focus.Focused);
        Assert.False(host.Scene.Canvas.Find(KeyFocus.RingName)!.ActiveSelf);
    }

    [Fact]
    public void OnlyTheScopeInFrontShowsItsRingAndThePageGetsItsOwnBackWhenTheWindowCloses()
    {
        var (host, focus, _) = Page();
        var page = focus.GameObject;
        Keys(host, focus, "Tab", "Right");
        var window = Fixtures.Board(host.Scene, "Window");
        var yes = Fixtures.Box(window, "Yes", 540, 900, 400, 120);
        yes.AddComponent<TouchArea>();
        yes.AddComponent<Named>();
        var front = window.AddComponent<KeyFocus>();
        host.Frame();
        Assert.Equal("Yes", Keys(host, front, "Tab"));
        Assert.True(window.Find(KeyFocus.RingName)!.ActiveSelf);
        Assert.False(page.Find(KeyFocus.RingName)!.ActiveSelf);
        Assert.Equal("B", focus.Focused?.GameObject.Name);

        host.Scene.Destroy(window);
        host.Frame();
        Assert.True(page.Find(KeyFocus.RingName)!.ActiveSelf);
        Assert.Equal("C", Keys(host, focus, "Tab"));
        Assert.True(page.Find(KeyFocus.RingName)!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "R1,L1,R2,L2")]
    [InlineData(true, "L1,L2,R1,R2")]
    public void TwoColumnsAreReadOneAfterTheOther(bool columns, string order)
    {
        var host = new HeadlessHost();
        var page = Fixtures.Box(Fixtures.Board(host.Scene), "Page", 540, 960, 1080, 1920);
        foreach (var (name, x, y) in new[] { ("L1", -300f, 300f), ("L2", -300f, -300f), ("R1", 300f, 400f), ("R2", 300f, 0f) })
        {
            var o = Fixtures.Box(page, name, x, y, 200, 120);
            o.AddComponent<TouchArea>();
            o.AddComponent<Named>();
        }
        var focus = page.AddComponent<KeyFocus>();
        focus.TwoColumns = columns;
        host.Frame();
        var seen = Enumerable.Range(0, 4).Select(_ => Keys(host, focus, "Tab"));
        Assert.Equal(order, string.Join(",", seen));
    }
}
