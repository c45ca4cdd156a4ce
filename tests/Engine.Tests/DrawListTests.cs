/*
 * Checks the commands a scene produces for a frame, the comparison that tells whether two frames
 * look the same, and the version number that tells whether anything drawn has changed. Tests place
 * objects with y up, run a frame or build a DrawList directly, and read back commands in screen
 * units with y down on a 1080 by 1920 canvas. Two tests measure allocations and need a warm-up
 * pass before the measured one. The last two classes use reflection, so newly added fields and
 * properties are covered without being listed.
 */
using System.Numerics;

namespace Pairline.Engine.Tests;

/// <summary>What a frame draws: screen coordinates, order, alpha, masks, text layout and batching.</summary>
public class DrawListTests
{
    private static (HeadlessHost Host, GameObject Board) Make()
    {
        var host = new HeadlessHost();
        return (host, Fixtures.Board(host.Scene));
    }

    /// <summary>
    /// Inside this class the method's name hides the enum of the same name in expressions, so the
    /// tests write Engine.Shape.Rectangle and the like.
    /// </summary>
    private static Image Shape(GameObject parent, string name, Shape shape, float x, float y, float w, float h, float z = 0)
    {
        var img = Fixtures.Box(parent, name, x, y, w, h, z).AddComponent<Image>();
        img.Shape = shape;
        return img;
    }

    [Fact]
    public void OutputIsInScreenUnitsWithYDown()
    {
        var (host, board) = Make();
        Shape(board, "Rect", Engine.Shape.Rectangle, 50, 25, 100, 50);
        Shape(board, "Dot", Engine.Shape.Circle, 500, 1800, 40, 40);
        var line = Fixtures.Box(board, "Line", 200, 100, 0, 0).AddComponent<Image>();
        line.Shape = Engine.Shape.Line;
        line.Points = [new Vector2(0, 0), new Vector2(100, 50)];
        line.Thickness = 8;
        host.Frame();

        var c = host.DrawList.Commands;
        // Rectangles are reported by their top-left corner: the box centred at (50, 25) has its
        // top at 1920 - 25 - 25 = 1870.
        Assert.Equal((DrawKind.Rect, 0f, 1870f, 100f, 50f), (c[0].Kind, c[0].X, c[0].Y, c[0].W, c[0].H));
        // Circles are reported by their centre, 1920 - 1800 = 120 from the top, with half the box
        // width as radius.
        Assert.Equal((DrawKind.Circle, 500f, 120f, 20f), (c[1].Kind, c[1].X, c[1].Y, c[1].Radius));
        // Line points are relative to their object: (100, 50) from (200, 100) is (300, 150) with y
        // up, so 1770 on screen.
        Assert.Equal((new Vector2(200, 1820), new Vector2(300, 1770), 8f), (c[2].P1, c[2].P2, c[2].Thickness));
    }

    /// <summary>
    /// Each row gives anchors, pivot, position and size, then the expected screen rectangle. In the
    /// bottom-right row the right edge is at 1080 - 10 = 1070 and the bottom edge 10 above the
    /// canvas's, so x = 970 and y = 1920 - 10 - 50 = 1860. In the bar row the anchors span the
    /// width, so the size of -40 is added to 1080 and gives 1040.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1080f, 1920f)] // stretched over a plain layer
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 200f, 100f, 20f, 30f, 200f, 100f)] // top-left corner
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 50f, 970f, 1860f, 100f, 50f)] // bottom-right corner
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, -40f, 160f, 20f, 0f, 1040f, 160f)] // a bar along the top
    public void RectanglesFollowAnchorsPivotAndAnchoredPosition(float minX, float minY, float maxX, float maxY,
        float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var host = new HeadlessHost();
        // Panel's anchors must resolve against the canvas's full size through this parent.
        var layer = host.Scene.CreateObject("Layer_1", host.Scene.Canvas); // no rectangle of its own
        var o = host.Scene.CreateObject("Panel", layer);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        o.AddComponent<Image>();
        host.Frame();
        var c = Assert.Single(host.DrawList.Commands);
        Assert.Equal(new RectF(x, y, w, h), new RectF(c.X, c.Y, c.W, c.H));
        // Building the frame must not disturb the position that was set.
        Assert.Equal(new Vector2(posX, posY), rt.AnchoredPosition);
    }

    /// <summary>
    /// A larger z lies farther back and is drawn earlier; at equal z the earlier sibling comes
    /// first, so Middle precedes Later.
    /// </summary>
    [Fact]
    public void DepthAndSiblingOrderGiveBackToFront()
    {
        var (host, board) = Make();
        Shape(board, "Near", Engine.Shape.Rectangle, 100, 100, 10, 10, z: -1);
        Shape(board, "Middle", Engine.Shape.Rectangle, 100, 100, 10, 10);
        Shape(board, "Later", Engine.Shape.Rectangle, 100, 100, 10, 10);
        Shape(board, "Far", Engine.Shape.Rectangle, 100, 100, 10, 10, z: 2);
        host.Frame();
        Assert.Equal(new[] { "Far", "Middle", "Later", "Near" }, host.DrawList.Commands.Select(c => c.Source.Name));
    }

    [Fact]
    public void AlphaGroupsMultiplyDownTheSubtree()
    {
        var (host, board) = Make();
        var page = host.Scene.CreateObject("Page", board);
        page.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = Fixtures.Box(page, "Panel", 100, 100, 10, 10);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.AddComponent<Image>().Color = new Color(1, 0, 0, 0.8f);
        Shape(page, "Plain", Engine.Shape.Rectangle, 100, 100, 10, 10);
        var hidden = host.Scene.CreateObject("Hidden", board);
        hidden.AddComponent<CanvasGroup>().Alpha = 0;
        Shape(hidden, "Gone", Engine.Shape.Rectangle, 100, 100, 10, 10);
        host.Frame();
        var alphas = host.DrawList.Commands.ToDictionary(c => c.Source.Name, c => c.Color.A);
        // Gone is left out altogether, since its group's alpha is 0, and not emitted as an
        // invisible command.
        Assert.Equal(2, alphas.Count);
        // Both groups and the image's own alpha multiply: 0.5 * 0.5 * 0.8 = 0.2.
        Assert.Equal(0.2f, alphas["Panel"], 5);
        Assert.Equal(0.5f, alphas["Plain"], 5);
    }

    [Fact]
    public void MasksClipTheirSubtreeAndNest()
    {
        var (host, board) = Make();
        // Covers 300 to 700 on both axes. Inner is centred on its right edge, at x = 700, and
        // reaches from 500 to 900, so only 500 to 700 survives both masks.
        var outer = Fixtures.Box(board, "Outer", 500, 500, 400, 400);
        outer.AddComponent<Mask>();
        var inner = Fixtures.Box(outer, "Inner", 200, 0, 400, 100); // sticks out on the right
        inner.AddComponent<Mask>();
        Shape(inner, "Inside", Engine.Shape.Rectangle, 0, 0, 50, 50);
        Shape(outer, "Outside", Engine.Shape.Rectangle, 1000, 0, 50, 50); // wholly outside: not drawn
        Shape(board, "Free", Engine.Shape.Rectangle, 100, 100, 10, 10);
        host.Frame();

        var list = host.DrawList;
        // Inside spans x = 675 to 725 and crosses the clip's edge, so it is kept whole and left to
        // the clip; only shapes wholly outside are dropped.
        Assert.Equal(new[] { "Inside", "Free" }, list.Commands.Select(c => c.Source.Name));
        var clip = list.Clips[list.Commands[0].Clip];
        Assert.Equal(new RectF(500, 1920 - 550, 200, 100), clip); // the inner mask cut by the outer one
        // A clip index of -1 means the command is not clipped.
        Assert.Equal(-1, list.Commands[1].Clip);
    }

    /// <summary>
    /// The box covers x = 100 to 500 and its top is at 1920 - 600 = 1320. "Play" measures 4 * 22 =
    /// 88 by 40, so centred it starts at 100 + 156 = 256 and 1320 + 80 = 1400.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, TextVAlign.Top, 100, 1920 - 600)]
    [InlineData(TextAlign.Center, TextVAlign.Middle, 100 + (400 - 4 * 22f) / 2, 1920 - 600 + (200 - 40) / 2f)]
    [InlineData(TextAlign.Right, TextVAlign.Bottom, 500 - 4 * 22f, 1920 - 600 + 200 - 40)]
    public void TextIsPlacedByItsAlignment(TextAlign align, TextVAlign valign, float x, float y)
    {
        var (host, board) = Make();
        var text = Fixtures.Box(board, "Label", 300, 500, 400, 200).AddComponent<Text>();
        text.Content = "Play";
        text.FontSize = 40; // 22 units a letter with the test measurer
        text.Align = align;
        text.VAlign = valign;
        host.Frame();
        var c = Assert.Single(host.DrawList.Commands);
        Assert.Equal((DrawKind.Text, "Play", x, y, 40f), (c.Kind, c.Text, c.X, c.Y, c.FontSize));
    }

    [Fact]
    public void WrappedTextBreaksAtSpacesToFitItsWidth()
    {
        var (host, board) = Make();
        // Room for ten letters: "one two" takes 7, while adding " three" would make 13.
        var text = Fixtures.Box(board, "Body", 300, 500, 10 * 22f, 400).AddComponent<Text>();
        text.FontSize = 40;
        text.Wrap = true;
        text.VAlign = TextVAlign.Top;
        text.Content = "one two three fourfivesixseven\nend";
        host.Frame();
        var lines = host.DrawList.Commands.ToList();
        Assert.Equal(new[] { "one two", "three", "fourfivesixseven", "end" }, lines.Select(c => c.Text));
        // Lines are 1.15 font sizes apart, here 46 units.
        Assert.Equal(40 * 1.15f, lines[1].Y - lines[0].Y, 3);
        // A line may be too wide only if it holds no space to break at, like the 16-letter word,
        // which is kept whole.
        Assert.All(lines, l => Assert.True(l.W <= 220 || !l.Text!.Contains(' ')));
    }

    /// <summary>
    /// Yields 13 commands: one for the layer and four for each of three cells, all four of
    /// different kinds. The counts and orders expected by callers rest on this.
    /// </summary>
    private static GameObject Cells(GameObject board, bool batch)
    {
        var layer = Fixtures.Box(board, "Layer", 540, 960, 1000, 1000);
        layer.AddComponent<Image>().Shape = Engine.Shape.Circle; // the layer's own look stays behind
        layer.BatchChildren = batch;
        for (var i = 0; i < 3; i++)
        {
            var cell = Fixtures.Box(layer, $"Cell{i}", -300 + 300 * i, 0, 200, 200);
            cell.AddComponent<Image>().Shape = Engine.Shape.RoundedRectangle;
            Shape(cell, $"Line{i}", Engine.Shape.Rectangle, 0, 0, 60, 20);
            var label = Fixtures.Box(cell, $"Label{i}", 0, 0, 100, 50).AddComponent<Text>();
            label.Content = $"{i}";
            Shape(cell, $"Dot{i}", Engine.Shape.Circle, 0, 0, 30, 30);
        }
        return layer;
    }

    /// <summary>
    /// Batching groups by kind in the order the first cell shows them: rounded rectangle,
    /// rectangle, text, circle. The layer's own circle is not grouped with the dots and stays
    /// first, and After is not pulled into the batch's rectangles, because it is outside the layer.
    /// </summary>
    [Theory]
    [InlineData(false, "Layer Cell0 Line0 Label0 Dot0 Cell1 Line1 Label1 Dot1 Cell2 Line2 Label2 Dot2")]
    [InlineData(true, "Layer Cell0 Cell1 Cell2 Line0 Line1 Line2 Label0 Label1 Label2 Dot0 Dot1 Dot2")]
    public void BatchedSubtreesDrawInRunsOfOneKindInFirstSeenOrder(bool batch, string expected)
    {
        var (host, board) = Make();
        Cells(board, batch);
        Shape(board, "After", Engine.Shape.Rectangle, 100, 100, 10, 10);
        host.Frame();
        Assert.Equal(expected + " After", string.Join(" ", host.DrawList.Commands.Select(c => c.Source.Name)));
    }

    [Fact]
    public void BuildingTheDrawListOfABoardAllocatesNothingOnceWarm()
    {
        var (host, board) = Make();
        for (var i = 0; i < 75; i++)
        {
            Cells(board, batch: true);
        }
        host.Frames(2);
        var list = new DrawList();
        // Lets the list grow to its full size, so the second build can reuse that room. Without it
        // the measured build would include this growth.
        host.Scene.BuildDrawList(list);
        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Scene.BuildDrawList(list);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the measured build did real work, and that a build replaces the list's
        // contents: appending would have given twice 975.
        Assert.Equal(75 * 13, list.Commands.Count);
    }

    [Fact]
    public void HeldMovesOverAreasWithoutListenersAllocateNothing()
    {
        var host = new HeadlessHost();
        var board = Fixtures.Board(host.Scene);
        // The 225 areas tile x = 0 to 1080 and y = 400 to 1480 without gaps, so each pointer
        // position used below is over one of them.
        for (var y = 0; y < 15; y++)
        {
            for (var x = 0; x < 15; x++)
            {
                Fixtures.Box(board, $"Cell_{x}_{y}", 36 + 72 * x, 436 + 72 * y, 72, 72).AddComponent<TouchArea>();
            }
        }
        host.Frame();
        host.Down(new Vector2(36, 436));
        host.Frame();
        // A first held move, to Cell_13_6, warms up the path before measuring.
        host.Move(new Vector2(1000, 900));
        host.Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Move(new Vector2(40, 440));
        // Steps the scene directly, so the measurement covers the move and the scene's step and
        // not the rest of a host frame.
        host.Scene.Step(1f / 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the move was really handled, so the zero is not that of an ignored event.
        Assert.Equal("Cell_0_0", host.Scene.Input.HoveredObject?.Name);
    }
}

/// <summary>Whether two frames draw the same picture: a host skips drawing when they do.</summary>
public class DrawListSameTests
{
    [Fact]
    public void Every_field_of_a_command_counts()
    {
        var scene = new Scene();
        var baseline = new DrawCommand { Kind = DrawKind.Text, Text = "a", Source = scene.Root, Clip = -1 };
        var fields = typeof(DrawCommand).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public);
        // Guards against the loop passing with little to check, for instance if fields were turned
        // into properties.
        Assert.True(fields.Length > 15);
        foreach (var f in fields)
        {
            // Each value must differ from the baseline's, or the change could not be seen. A field
            // of a type not listed throws, so whoever adds one has to supply a value here.
            object changed = Type.GetTypeCode(f.FieldType) switch
            {
                TypeCode.Single => 1.5f,
                TypeCode.Int32 => 7,
                TypeCode.Boolean => true,
                TypeCode.String => "b",
                _ when f.FieldType == typeof(DrawKind) => DrawKind.Circle,
                _ when f.FieldType == typeof(Vector2) => new Vector2(3, 4),
                _ when f.FieldType == typeof(Color) => Color.White,
                _ when f.FieldType == typeof(GameObject) => scene.Canvas,
                _ => throw new InvalidOperationException($"no test value for {f.Name} of {f.FieldType}"),
            };
            // Boxing copies the struct, so SetValue alters the copy in the box and the baseline
            // stays as it was for the next field.
            object other = baseline;
            f.SetValue(other, changed);
            Assert.False(baseline.SameAs((DrawCommand)other), $"a change of {f.Name} went unseen");
            // Rules out a comparison that passes the check above by always answering false.
            Assert.True(((DrawCommand)other).SameAs((DrawCommand)other));
        }
    }

    [Fact]
    public void A_still_scene_draws_the_same_list_and_a_moved_object_does_not()
    {
        var host = new HeadlessHost();
        var board = Fixtures.Board(host.Scene);
        var box = Fixtures.Box(board, "Box", 10, 10, 50, 50);
        box.AddComponent<Image>();
        // Two lists are needed to hold two frames side by side, since building into a list
        // replaces what it held.
        var a = new DrawList();
        var b = new DrawList();
        host.Frame();
        host.Scene.BuildDrawList(a);
        host.Frame();
        host.Scene.BuildDrawList(b);
        Assert.True(a.SameAs(b));
        box.LocalPosition += new Vector3(1, 0, 0);
        host.Frame();
        host.Scene.BuildDrawList(b);
        Assert.False(a.SameAs(b));
    }
}

/// <summary>The scene's draw version: every change that drawing reads bumps it, a still frame does not.</summary>
public class DrawVersionTests
{
    /// <summary>
    /// Gives a value different from the current one, so that setting it is a real change. A null or
    /// an unlisted type reaches the last arm and throws, so a property cannot be passed over
    /// silently.
    /// </summary>
    private static object Other(object? value, Type type) => value switch
    {
        float f => f + 1.5f,
        bool b => !b,
        string s => s + "x",
        Vector2 v => v + Vector2.One,
        Vector3 v => v + Vector3.One,
        Color c => c.Darken(0.5f).WithAlpha(c.A * 0.5f),
        Vector2[] p => p.Append(Vector2.One).ToArray(),
        Enum e => Enum.GetValues(type).Cast<object>().First(x => !x.Equals(e)),
        _ => throw new InvalidOperationException($"no test value for {type}"),
    };

    [Fact]
    public void Every_property_that_drawing_reads_bumps_the_version_and_an_equal_value_does_not()
    {
        var scene = new Scene();
        var o = scene.CreateObject("Box", scene.Canvas);
        object[] targets = [o.AddComponent<RectTransform>(), o.AddComponent<Image>(), o.AddComponent<Text>(), o.AddComponent<CanvasGroup>(), o];
        var checkedProps = 0;
        foreach (var target in targets)
        {
            // Takes in inherited properties too, so members shared by several components are
            // checked on each of them.
            foreach (var p in target.GetType().GetProperties().Where(p => p.CanWrite && p.SetMethod!.IsPublic))
            {
                if (p.Name is "Name" or "AnchoredPosition" or "Size")
                {
                    continue; // not drawn; the last two are LocalPosition and SizeDelta underneath
                }
                var before = scene.DrawVersion;
                p.SetValue(target, Other(p.GetValue(target), p.PropertyType));
                Assert.True(scene.DrawVersion > before, $"{target.GetType().Name}.{p.Name} changed unseen");
                // Arrays are left out of this half, so the test asks nothing about setting the
                // same array again.
                if (p.PropertyType != typeof(Vector2[]))
                {
                    before = scene.DrawVersion;
                    p.SetValue(target, p.GetValue(target));
                    Assert.True(scene.DrawVersion == before, $"{target.GetType().Name}.{p.Name} set to its own value bumped");
                }
                checkedProps++;
            }
        }
        // Guards against a filter that leaves the loop with too little to check.
        Assert.True(checkedProps >= 25, $"{checkedProps} properties");
        // Without a second child on the canvas, moving the box to last place would change nothing.
        scene.CreateObject("Sibling", scene.Canvas);
        // The order matters: the box stays hidden after the first case, so later changes to it
        // must be noticed even then, and the destroy has to come last because the others still use
        // the box.
        foreach (var (what, change) in new (string, Action)[]
        {
            ("hidden", () => o.SetActive(false)),
            ("a child made", () => scene.CreateObject("Late", o)),
            ("moved in front", () => o.SetAsLastSibling()),
            ("a measurer", () => scene.TextMeasurer = new ApproximateTextMeasurer()),
            ("destroyed", () => scene.Destroy(o)),
        })
        {
            var before = scene.DrawVersion;
            change();
            if (scene.DrawVersion == before)
            {
                // A destroy takes effect at the end of the frame.
                scene.Step(1f / 60);
            }
            Assert.True(scene.DrawVersion > before, what);
        }
    }

    [Fact]
    public void A_still_scene_keeps_its_version_and_an_animation_or_a_coroutine_moves_it()
    {
        var host = new HeadlessHost();
        var board = Fixtures.Board(host.Scene);
        var box = Fixtures.Box(board, "Box", 10, 10, 50, 50);
        box.AddComponent<Image>();
        // Lets the new scene settle, so changes from setting it up are not counted against the
        // still frames.
        host.Frames(3);
        var still = host.Scene.DrawVersion;
        host.Frames(10);
        Assert.Equal(still, host.Scene.DrawVersion);
        var anim = box.AddComponent<Animator>();
        // Alpha runs from 1 down to 0 at half a second and back, so it is in motion from one frame
        // to the next.
        anim.AddState("Blink", 1f, loop: true).Add("", AnimProperty.ImageAlpha, new Key(0, 1), new Key(0.5f, 0), new Key(1, 1));
        anim.DefaultState = "Blink";
        // Gets the animation going first, so that the rise measured next comes from its motion and
        // not from adding the component.
        host.Frames(2);
        var moving = host.Scene.DrawVersion;
        host.Frame();
        Assert.True(host.Scene.DrawVersion > moving);
    }
}
