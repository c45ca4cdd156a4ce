/*
 * Checks when a cached layer's picture is made again, what that picture holds, and how replaying a
 * draw list offers it to a renderer. Apart from the comparison with the plain walk, which builds a
 * larger scene, the tests start from Make, which has already run one frame so that a first picture
 * exists. They then change the scene, run host.Frame again and read host.DrawList, so a change is
 * judged only after the next frame. Recorder stands in for a renderer in the replay test and turns
 * its calls into text.
 */
using System.Numerics;

namespace Pairline.Engine.Tests;

/// <summary>Cached layers: when their picture is made again, what it holds, and how a renderer is offered it.</summary>
public class CachedLayerTests
{
    /// <summary>
    /// The layer has no image of its own, so it yields two commands: Child's rectangle, then
    /// Other's circle. Tests that count commands or spell out the replay order depend on this.
    /// </summary>
    private static (HeadlessHost Host, GameObject Layer, Image Child) Make()
    {
        var host = new HeadlessHost();
        var board = Fixtures.Board(host.Scene);
        var layer = Fixtures.Box(board, "Layer", 300, 400, 200, 200);
        layer.CacheAsLayer = true;
        var child = Fixtures.Box(layer, "Child", 10, 20, 50, 40).AddComponent<Image>();
        Fixtures.Box(layer, "Other", -60, 0, 20, 20).AddComponent<Image>().Shape = Shape.Circle;
        host.Frame();
        return (host, layer, child);
    }

    /// <summary>
    /// Fails on no layer as well as on several, so each use also asserts that the frame has exactly
    /// one cached layer.
    /// </summary>
    private static LayerRef Only(DrawList list) => Assert.Single(list.Layers);

    [Theory]
    [InlineData("the layer moved", false)]
    [InlineData("the layer hidden and shown", false)]
    [InlineData("the layer's animation offset", false)]
    [InlineData("nothing", false)]
    [InlineData("a child's colour", true)]
    [InlineData("a child moved", true)]
    [InlineData("a child hidden", true)]
    [InlineData("a child made", true)]
    [InlineData("a child destroyed", true)]
    [InlineData("the layer scaled", true)]
    [InlineData("its parent scaled", true)]
    [InlineData("the layer's own fade", true)]
    [InlineData("a text measurer", true)]
    public void The_picture_is_made_again_only_when_what_it_shows_changed(string change, bool remade)
    {
        var (host, layer, child) = Make();
        var before = Only(host.DrawList).Version;
        switch (change)
        {
            // A move changes where the picture is placed and not what is in it, because its
            // contents are held relative to the layer's origin. The version must therefore stay
            // the same.
            case "the layer moved": layer.LocalPosition += new Vector3(37.5f, -12, 0); break;
            case "the layer hidden and shown":
                // The frame in between is needed: it makes the layer really leave the draw list,
                // so the test shows that the picture outlives an absence and is not made anew on
                // return.
                layer.SetActive(false);
                host.Frame();
                Assert.Empty(host.DrawList.Layers);
                layer.SetActive(true);
                break;
            case "the layer's animation offset": layer.AnimOffset = new Vector2(0, 60); break;
            case "a child's colour": child.Color = Color.FromHtml("#4C8DFF"); break;
            case "a child moved": child.GameObject.LocalPosition += Vector3.UnitX; break;
            case "a child hidden": child.GameObject.SetActive(false); break;
            case "a child made": host.Scene.CreateObject("Late", child.GameObject).AddComponent<Image>(); break;
            case "a child destroyed": host.Scene.Destroy(child.GameObject); break;
            case "the layer scaled": layer.LocalScale = new Vector3(2, 2, 1); break;
            // Scale, unlike position, forces a new picture even when it comes from an ancestor's
            // animation.
            case "its parent scaled": layer.Parent!.AnimScale = new Vector2(0.5f, 0.5f); break;
            case "the layer's own fade": layer.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            // A new measurer counts as a change for the layer even though nothing in it is text.
            case "a text measurer": host.Scene.TextMeasurer = new ApproximateTextMeasurer(); break;
        }
        host.Frame();
        Assert.Equal(remade, Only(host.DrawList).Version != before);
    }

    [Fact]
    public void The_picture_holds_the_whole_subtree_around_the_layer_origin_while_the_frame_list_keeps_only_what_is_visible()
    {
        var (host, layer, _) = Make();
        // The circle on the left off the canvas's edge, the rectangle on it.
        layer.LocalPosition = new Vector3(20, 400, 0);
        host.Frame();
        var list = host.DrawList;
        var l = Only(list);
        // The anchor is the layer's origin in screen units with y down, here (20, 1520).
        Assert.Equal(new Vector2(20, 1920 - 400), l.Anchor);
        Assert.Equal(2, l.Layer.Content.Commands.Count);
        // Only the rectangle is in the frame's run.
        Assert.Equal(1, l.Count);
        // Subtracting the anchor turns frame coordinates into picture coordinates. Child's left
        // edge is at 20 + 10 - 25 = 5 in the frame and at 5 - 20 = -15 in the picture; its top is
        // at 1480, which gives 1480 - 1520 = -40.
        var inFrame = list.Commands[l.Start];
        var inPicture = l.Layer.Content.Commands.Single(c => c.Kind == DrawKind.Rect);
        Assert.Equal((inFrame.X - l.Anchor.X, inFrame.Y - l.Anchor.Y, inFrame.W), (inPicture.X, inPicture.Y, inPicture.W));
        // The union of both shapes, including the circle that the frame culls: x runs from -70
        // (circle) to 35 (rectangle), y from -40 (rectangle) to 10 (circle), hence 105 by 50.
        Assert.Equal(new RectF(-70, -40, 105, 50), l.Layer.Bounds);
    }

    /// <summary>
    /// The frame's run of a layer whose picture was just made is what the plain walk of its subtree gives, also
    /// where that walk culls, clips or fades: grouped kinds, polygon points after others' and text included.
    /// </summary>
    [Theory]
    [InlineData("on the canvas")]
    [InlineData("partly off the canvas")]
    [InlineData("under a mask")]
    [InlineData("with a mask inside")]
    [InlineData("under a faint fade")]
    public void A_remade_layer_gives_the_frame_what_the_plain_walk_gives(string where)
    {
        var host = new HeadlessHost();
        var board = Fixtures.Board(host.Scene);
        // With z 1 the star lies behind the layer and is command 0. Its polygon points also come
        // ahead of those of the marks in the layer, so point positions in the frame differ from
        // those in the picture.
        var star = Fixtures.Box(board, "Star", 100, 100, 40, 40, z: 1).AddComponent<Image>();
        star.Shape = Shape.Polygon;
        star.Points = [new(0, 20), new(15, -10), new(-15, -10)];
        var holder = Fixtures.Box(board, "Holder", 540, 960, 1080, 1920);
        var layer = Fixtures.Box(holder, "Layer", 0, 0, 600, 600);
        layer.CacheAsLayer = true;
        layer.BatchChildren = true;
        Image? first = null;
        for (var i = 0; i < 4; i++)
        {
            var cell = Fixtures.Box(layer, $"Cell{i}", -200 + 130 * i, 0, 120, 120);
            var back = cell.AddComponent<Image>();
            back.Shape = Shape.RoundedRectangle;
            first ??= back;
            var dot = Fixtures.Box(cell, "Dot", 0, 0, 50, 50).AddComponent<Image>();
            dot.Shape = Shape.Circle;
            // Only cells 0 and 2 get text and a polygon, so the batched runs of those kinds skip
            // cells.
            if (i % 2 == 0)
            {
                var label = Fixtures.Box(cell, "Label", 0, 0, 120, 60).AddComponent<Text>();
                label.Content = $"{i}";
                var mark = Fixtures.Box(cell, "Mark", 0, 30, 20, 20).AddComponent<Image>();
                mark.Shape = Shape.Polygon;
                mark.Points = [new(0, 10), new(10, -10), new(-10, -10)];
            }
        }
        switch (where)
        {
            // Cell centres land at x = -160, -30, 100 and 230. Cell0 is wholly off the canvas and
            // Cell1 straddles its edge, so both culling and partial visibility occur.
            case "partly off the canvas": layer.LocalPosition = new Vector3(-500, 0, 0); break;
            case "under a mask": holder.AddComponent<Mask>(); break;
            case "with a mask inside": layer.Find("Cell1")!.AddComponent<Mask>(); break;
            // Close enough to 1 that the layer is still listed as cached, which the single-layer
            // check below requires; a fade of 0.5 on the parent is not.
            case "under a faint fade": holder.AddComponent<CanvasGroup>().Alpha = 0.999f; break;
        }
        host.Frame();
        // Makes the picture from the first frame stale, so the second frame takes the path under
        // test, where the picture is remade.
        first!.Color = Color.FromHtml("#4C8DFF");
        host.Frame();
        // Keeps this frame's commands apart from host.DrawList, which is read again after the next
        // frame.
        var cached = Copy(host.DrawList);
        var run = Only(host.DrawList);
        // The run covers everything but the star at index 0.
        Assert.Equal((cached.Commands.Count - 1, 1), (run.Count, run.Start));
        layer.CacheAsLayer = false;
        host.Frame();
        var plain = host.DrawList;
        Assert.Empty(plain.Layers);
        Assert.True(cached.SameAs(plain), where);
    }

    private static DrawList Copy(DrawList list)
    {
        var copy = new DrawList();
        copy.CopyFrom(list);
        return copy;
    }

    /// <summary>
    /// A parent's fade goes into the alpha of each command, and a batching parent regroups its
    /// whole subtree by kind, so the layer's commands need not stay together. In both cases no
    /// layer is listed and the two commands remain.
    /// </summary>
    [Theory]
    [InlineData("a fading parent")]
    [InlineData("a batching parent")]
    public void A_layer_is_drawn_as_usual_where_its_picture_could_not_stand_for_it(string where)
    {
        var (host, layer, _) = Make();
        var parent = layer.Parent!;
        if (where == "a fading parent")
        {
            parent.AddComponent<CanvasGroup>().Alpha = 0.5f;
        }
        else
        {
            parent.BatchChildren = true;
        }
        host.Frame();
        Assert.Empty(host.DrawList.Layers);
        Assert.Equal(2, host.DrawList.Commands.Count);
    }

    [Fact]
    public void A_layer_inside_a_layer_is_part_of_its_picture()
    {
        var (host, layer, child) = Make();
        child.GameObject.CacheAsLayer = true;
        host.Frame();
        Assert.Equal(layer, Only(host.DrawList).Layer.Source);
    }

    /// <summary>
    /// Logs each call by kind. Layer logs the offer whether or not it accepts, and its return value
    /// decides if the replay goes on to send the layer's own commands.
    /// </summary>
    private sealed class Recorder(bool takesLayers) : ILayerRenderer
    {
        public readonly List<string> Calls = new();

        public bool Layer(in LayerRef layer)
        {
            Calls.Add("layer " + layer.Layer.Source.Name);
            return takesLayers;
        }

        public void Rect(float x, float y, float w, float h, Color color) => Calls.Add("rect");
        public void RoundedRect(float x, float y, float w, float h, float radius, Color color) => Calls.Add("rounded");
        public void Circle(float cx, float cy, float radius, Color color) => Calls.Add("circle");
        public void Ring(float cx, float cy, float radius, float thickness, float startAngle, float endAngle, Color color) => Calls.Add("ring");
        public void Line(Vector2 a, Vector2 b, float thickness, bool roundCaps, Color color) => Calls.Add("line");
        public void Polygon(ReadOnlySpan<Vector2> points, Color color) => Calls.Add("polygon");
        public void Text(string text, float x, float y, float size, bool bold, Color color) => Calls.Add("text");
        public void BeginClip(RectF rect) => Calls.Add("clip");
        public void EndClip() => Calls.Add("end clip");
    }

    /// <summary>
    /// Before (z 1) is drawn first and After (z -1) last. An accepted layer replaces its rectangle
    /// and circle; a refused one is followed by both, which is why the second row has two circles
    /// in a row.
    /// </summary>
    [Theory]
    [InlineData(true, "rect|layer Layer|circle")]
    [InlineData(false, "rect|layer Layer|rect|circle|circle")]
    public void A_renderer_that_shows_pictures_gets_the_layer_in_place_of_its_commands(bool takesLayers, string calls)
    {
        var (host, layer, _) = Make();
        var board = layer.Parent!;
        Fixtures.Box(board, "Before", 100, 100, 10, 10, z: 1).AddComponent<Image>();
        Fixtures.Box(board, "After", 100, 100, 10, 10, z: -1).AddComponent<Image>().Shape = Shape.Circle;
        host.Frame();
        var r = new Recorder(takesLayers);
        host.DrawList.Replay(r);
        Assert.Equal(calls, string.Join("|", r.Calls));
    }
}
