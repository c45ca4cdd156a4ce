/*
 * Builds a fixed tree of shapes and texts under the canvas and lets one component, DemoState,
 * drive it. Build adds that component to the root first, hands it the spinner, the ticker and the
 * two text lines as they are made, and renders once at the end. From then on Update moves the
 * spinner and ticker by frame time, while clicks through DemoButton and keys through OnKey change
 * the counts and render the text again. DemoState's references may be null, and its methods skip
 * those that are.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Pairline.Engine;
using Pairline.Game.Templates;

namespace Pairline.Desktop.Demo;

/// <summary>
/// A demonstration scene of the host: shapes of every kind, a text in English and in Russian, and a
/// button that counts taps. It checks the window, the renderer, the fonts and the input end to end.
/// </summary>
public static class DemoScene
{
    public const string EnglishText = "Join every pair with a line";
    /// <summary>
    /// Cyrillic letters, the long dash, the angle quotes and the number sign make the font supply
    /// glyphs beyond ASCII.
    /// </summary>
    public const string RussianText = "Соедините пары линиями — «демо» №1";

    /// <summary>
    /// Positions have Y growing upward: the title is at 720 and the ticker at -770. Needs a scene
    /// whose canvas exists, and returns the state component so that the caller can read the counts.
    /// </summary>
    public static DemoState Build(Scene scene)
    {
        var canvas = scene.Canvas;
        var root = scene.CreateObject("Demo", canvas);
        root.AddComponent<RectTransform>().Stretch();
        var state = root.AddComponent<DemoState>();

        var panel = HostUi.Box(scene, root, "Panel", new Vector2(0, 80), new Vector2(960, 1560));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Shape = Shape.RoundedRectangle;
        panelImage.CornerRadius = 48;
        panelImage.Color = Look.Panel;

        HostUi.Label(scene, root, "Title", "Pairline", new Vector2(0, 720), new Vector2(900, 120), 96, Look.TextPrimary, bold: true);
        HostUi.Label(scene, root, "English", EnglishText, new Vector2(0, 590), new Vector2(900, 60), 42, Look.TextPrimary);
        HostUi.Label(scene, root, "Russian", RussianText, new Vector2(0, 520), new Vector2(900, 60), 42, Look.TextSecondary);

        // A row of end points in the line colours, with their thin rings.
        var dots = scene.CreateObject("Dots", root);
        dots.AddComponent<RectTransform>().Size = new Vector2(900, 200);
        dots.LocalPosition = new Vector3(0, 330, 0);
        dots.BatchChildren = true;
        // Rings go in a layer of their own: a batched layer draws rings before circles.
        var rings = scene.CreateObject("DotRings", root);
        rings.AddComponent<RectTransform>().Size = new Vector2(900, 200);
        rings.LocalPosition = new Vector3(0, 330, 0);
        rings.BatchChildren = true;
        for (var i = 0; i < Look.Letters.Length; i++)
        {
            var col = i % 8;
            var row = i / 8;
            // Eight to a row, centred on the layer: dot 0 is at (-385, 50), dot 7 at (385, 50),
            // and dot 8 starts the next row at (-385, -60).
            var center = new Vector2(-385 + col * 110, 50 - row * 110);
            var dot = HostUi.Box(scene, dots, $"Dot_{i}", center, new Vector2(80, 80));
            var img = dot.AddComponent<Image>();
            img.Shape = Shape.Circle;
            img.Color = Look.LineColor(Look.Letters[i]);
            // The ring shares the dot's centre and size, and lands on it only while both layers
            // keep the same position.
            var ring = HostUi.Box(scene, rings, $"DotRing_{i}", center, new Vector2(80, 80));
            var ringImage = ring.AddComponent<Image>();
            ringImage.Shape = Shape.Ring;
            ringImage.Thickness = 3;
            ringImage.Color = Color.White.WithAlpha(0.25f);
        }

        // A line with round caps joining two points, and a translucent one across it.
        var lines = scene.CreateObject("Lines", root);
        lines.AddComponent<RectTransform>().Size = new Vector2(900, 200);
        lines.LocalPosition = new Vector3(0, 60, 0);
        Look.Stroke(lines, "LineA", new Vector2(-360, 40), new Vector2(360, 40), 34, Look.LineColor("C"));
        // Crosses LineA at (50, 40), where the half-transparent colour can be seen blending.
        Look.Stroke(lines, "LineB", new Vector2(-200, -60), new Vector2(200, 100), 34, Look.LineColor("A").WithAlpha(0.5f));

        // A star, a rectangle outline of grid lines, and an arc that turns every frame.
        var star = scene.CreateObject("Star", root);
        star.LocalPosition = new Vector3(-260, -160, 0);
        var starImage = star.AddComponent<Image>();
        starImage.Shape = Shape.Polygon;
        starImage.Color = Look.Success;
        starImage.Points = StarPoints(90, 38);

        var cell = HostUi.Box(scene, root, "Cell", new Vector2(0, -160), new Vector2(180, 180));
        var cellImage = cell.AddComponent<Image>();
        cellImage.Shape = Shape.Rectangle;
        cellImage.Color = Look.LineColor("D").WithAlpha(0.22f);
        // The bars lie just inside the 180-unit cell: its half is 90, less half the bar's 4 gives
        // 88, and -160 + 88 = -72 for the top one. Moving or resizing the cell means recomputing
        // all four.
        foreach (var (name, pos, size) in new[]
        {
            ("CellTop", new Vector2(0, -72), new Vector2(180, 4)),
            ("CellBottom", new Vector2(0, -248), new Vector2(180, 4)),
            ("CellLeft", new Vector2(-88, -160), new Vector2(4, 180)),
            ("CellRight", new Vector2(88, -160), new Vector2(4, 180)),
        })
        {
            var edge = HostUi.Box(scene, root, name, pos, size);
            edge.AddComponent<Image>().Color = Look.GridLine;
        }

        var arc = HostUi.Box(scene, root, "Spinner", new Vector2(260, -160), new Vector2(180, 180));
        var arcImage = arc.AddComponent<Image>();
        arcImage.Shape = Shape.Ring;
        arcImage.Thickness = 18;
        arcImage.Color = Look.Accent;
        arcImage.StartAngle = 0;
        // The missing quarter makes the turning visible. Update repeats the 270, so change both
        // together.
        arcImage.EndAngle = 270;
        state.Spinner = arcImage;

        // The button that counts taps.
        var button = HostUi.Box(scene, root, "DemoButton", new Vector2(0, -440), new Vector2(600, 160));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Shape = Shape.RoundedRectangle;
        buttonImage.CornerRadius = 28;
        buttonImage.Color = Look.Accent;
        button.AddComponent<TouchArea>();
        var handler = button.AddComponent<DemoButton>();
        // Without this link a click on the button does nothing.
        handler.State = state;
        handler.PressedImage = buttonImage;
        HostUi.Label(scene, button, "Label", "Tap me", Vector2.Zero, new Vector2(600, 160), 48, Look.TextPrimary, bold: true);

        // A clipped strip whose text slides past its edges.
        var strip = HostUi.Box(scene, root, "Ticker", new Vector2(0, -770), new Vector2(700, 56));
        var stripImage = strip.AddComponent<Image>();
        stripImage.Shape = Shape.RoundedRectangle;
        stripImage.CornerRadius = 16;
        stripImage.Color = Look.GridLine;
        // Clips the text below, which is 1400 wide in a strip of 700.
        strip.AddComponent<Mask>();
        var ticker = HostUi.Label(scene, strip, "TickerText", "Pairline · Соедините пары · Pairline · Соедините пары", new Vector2(0, 0), new Vector2(1400, 56), 34, Look.TextPrimary);
        state.Ticker = ticker;

        state.Counter = HostUi.Label(scene, root, "Counter", "", new Vector2(0, -600), new Vector2(900, 80), 64, Look.TextPrimary).GetComponent<Text>();
        state.KeysLine = HostUi.Label(scene, root, "Keys", "", new Vector2(0, -680), new Vector2(900, 60), 34, Look.TextSecondary).GetComponent<Text>();
        // Has to come after Counter and KeysLine are set: both labels start empty and would stay
        // so until the first tap or key.
        state.Render();
        return state;
    }

    /// <summary>
    /// Ten corners alternate between the two radii, 36 degrees apart, starting at the top and going
    /// counterclockwise with Y upward. For radii 90 and 38 the first is (0, 90) and the second
    /// about (-22.3, 30.7).
    /// </summary>
    public static Vector2[] StarPoints(float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            points[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return points;
    }
}

/// <summary>What the demonstration shows and counts.</summary>
public sealed class DemoState : Component, IKeyHandler
{
    public int Taps { get; private set; }
    /// <summary>
    /// Holds each key received, in order; the screen shows the last 12, the state dump all of them.
    /// </summary>
    public List<string> Keys { get; } = new();
    public Text? Counter { get; set; }
    public Text? KeysLine { get; set; }
    public Image? Spinner { get; set; }
    public GameObject? Ticker { get; set; }

    /// <summary>
    /// Shared by the button and the Enter key, so both play the sound and refresh the text.
    /// </summary>
    public void CountTap()
    {
        Taps++;
        Scene.Audio.Play("Click");
        Render();
    }

    public void Render()
    {
        if (Counter != null)
        {
            Counter.Content = $"Taps: {Taps}";
        }
        if (KeysLine != null)
        {
            KeysLine.Content = Keys.Count == 0 ? "Keys: none" : "Keys: " + string.Join(" ", Keys.TakeLast(12));
        }
    }


    protected override void Update(float deltaTime)
    {
        if (Spinner != null)
        {
            // At 120 degrees a second a turn takes three seconds. Only the start wraps: 350 plus
            // 12 becomes 2, and the end, derived from it, is 272. Wrapping the end separately
            // could put it below the start.
            Spinner.StartAngle = (Spinner.StartAngle + 120 * deltaTime) % 360;
            Spinner.EndAngle = Spinner.StartAngle + 270;
        }
        if (Ticker?.Rect is { } rt)
        {
            // Slides left at 90 units a second and jumps from -350 back to 350, so a pass takes
            // about 7.8 seconds whatever the frame rate.
            var x = rt.AnchoredPosition.X - 90 * deltaTime;
            rt.AnchoredPosition = new Vector2(x < -350 ? 350 : x, 0);
        }
    }

    /// <summary>
    /// The key is stored before Enter counts as a tap, so the render inside CountTap already shows
    /// it. True is returned for every key, including those with no effect beyond the list.
    /// </summary>
    public bool OnKey(string key)
    {
        Keys.Add(key);
        if (key == "Enter")
        {
            CountTap();
        }
        Render();
        return true;
    }

    /// <summary>
    /// JsonArray takes nodes, so each key is wrapped in one; with no keys yet the array is empty.
    /// </summary>
    public string DumpStateJson() => new JsonObject
    {
        ["scene"] = "demo",
        ["taps"] = Taps,
        ["keys"] = new JsonArray(Keys.Select(k => (JsonNode?)JsonValue.Create(k)).ToArray()),
        ["frame"] = Scene.FrameCount,
    }.ToJsonString();
}

/// <summary>Counts a tap when the finger that pressed the button is lifted over it; darkens while held.</summary>
public sealed class DemoButton : TapButton
{
    public DemoState? State { get; set; }

    /// <summary>
    /// Supplies only the action; telling a click from other touches is left to TapButton.
    /// </summary>
    protected override void Click() => State?.CountTap();
}
