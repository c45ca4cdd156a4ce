using System.Numerics;
using Pairline.Game.Core;
using Pairline.Game.Play;

namespace Pairline.Game.Templates;

/// <summary>
/// The object templates of a cell's seven objects and of its three tile parts, drawn for a cell side
/// of 150 units. Sizes that must look the same on every grid (outline, ring) are given in canvas
/// units and converted with the grid's cell side.
/// </summary>
public sealed class CellTemplates
{
    public const float S = Grid.TemplateCellSide;

    /// <summary>Strength of the tinted background.</summary>
    public const float BackAlpha = 0.22f;

    /// <summary>The end point's pulse when its pair is joined: how long, and how far it swells.</summary>
    public const float PulseDuration = 0.25f;
    public const float PulseScale = 1.3f;

    /// <summary>Text template of the colour-blind letter.</summary>
    public const string LetterTemplate = "i18n.colorblind." + Play.CellTileMain.TileTypePlaceholder;

    public CellTemplates(float widthCell)
    {
        var perCanvasUnit = widthCell > 0 ? S / widthCell : 1f;
        // Each cell draws half of the line it shares with a neighbour: 1.5 + 1.5 canvas units.
        var inset = 1.5f * perCanvasUnit;
        var ring = 3f * perCanvasUnit;

        Cell = new Template("Cell", root =>
        {
            Rect(root, S, S);
            root.AddComponent<TouchArea>();
            root.AddComponent<Cell>();
        });

        CellBorder = new Template("CellBorder", root =>
        {
            Rect(root, S, S);
            var border = root.AddComponent<CellBorder>();
            var ui = Child(root, "CellBorderUI", S, S);
            // Four bars of the full line width on the cell's edges (a neighbour draws the shared one again,
            // in the same place): the renderer snaps each bar to whole pixels, so every line of the grid
            // comes out equally wide, which an outline cut from two overlapping squares cannot.
            var line = 2 * inset;
            Bar(ui, "CellBorderTopUI", 0, S / 2, S + line, line);
            Bar(ui, "CellBorderBottomUI", 0, -S / 2, S + line, line);
            Bar(ui, "CellBorderLeftUI", -S / 2, 0, line, S + line);
            Bar(ui, "CellBorderRightUI", S / 2, 0, line, S + line);
            border.CellBorderUI = ui;
        });

        CellBacks = new Template("CellBacks", root =>
        {
            Rect(root, S, S);
            var backs = root.AddComponent<CellBacks>();
            var ui = Child(root, "CellTileBackUI", S - 2 * inset, S - 2 * inset);
            backs.CellTileBackUI = ui.AddComponent<Image>();
            ui.SetActive(false);
        });

        CellTile = new Template("CellTile", root =>
        {
            Rect(root, S, S);
            root.AddComponent<CellTile>();
        });
        CellTileRotations = new Template("CellTileRotations", root => root.AddComponent<CellTileRotations>());
        CellTileMin = new Template("CellTileMin", root => root.AddComponent<CellTileMin>());
        CellTileMain = new Template("CellTileMain", root => root.AddComponent<CellTileMain>());

        var rotationsPart = new Template("CellTileRotations", root =>
        {
            var part = root.AddComponent<CellTile_Rotations>();
            part.CellTile_RotationUpUI = Segment(root, "CellTile_RotationUpUI", new Vector2(0, S));
            part.CellTile_RotationRightUI = Segment(root, "CellTile_RotationRightUI", new Vector2(S, 0));
            part.CellTile_RotationDownUI = Segment(root, "CellTile_RotationDownUI", new Vector2(0, -S));
            part.CellTile_RotationLeftUI = Segment(root, "CellTile_RotationLeftUI", new Vector2(-S, 0));
        });

        var minPart = new Template("CellTileMin", root =>
        {
            var part = root.AddComponent<CellTile_Min>();
            // A light rim tells the head from the line of its own colour.
            var (ui, dot) = RimmedDot(root, "CellTile_MinUI", 0.4f * S, "Rim", ring, 0.45f);
            part.CellTile_MinUI = dot;
            ui.SetActive(false);
        });

        var mainPart = new Template("CellTileMain", root =>
        {
            var part = root.AddComponent<CellTile_Main>();
            // The darkest colours need the ring to stand out on the dark background.
            var (ui, dot) = RimmedDot(root, "CellTile_MainUI", 0.72f * S, "Ring", ring, 0.25f);
            part.CellTile_MainUI = dot;
            var letterObject = Child(ui, "CellTile_CharTypeUI", 0.72f * S, 0.72f * S);
            var letter = letterObject.AddComponent<Text>();
            letter.Content = LetterTemplate;
            // Small cells (15 x 15 in a narrow window) keep the letter at the smallest readable size, within the dot.
            letter.FontSize = MathF.Min(0.6f * S, MathF.Max(0.42f * S, Look.MinTextSize * perCanvasUnit));
            letter.Bold = true;
            letter.Color = Look.Background;
            letter.Align = TextAlign.Center;
            letter.VAlign = TextVAlign.Middle;
            letterObject.SetActive(false);
            part.CellTile_CharTypeUI = letter;
            ui.SetActive(false);
            var anim = root.AddComponent<Animator>();
            anim.AddState(AnimState.Pulse, PulseDuration)
                .Add("CellTile_MainUI", AnimProperty.Scale, new Key(0, 1), new Key(PulseDuration * 0.4f, PulseScale, Ease.Out),
                    new Key(PulseDuration, 1, Ease.InOut));
            part.Anim = anim;
        });

        Parts = new CellTileParts(rotationsPart, minPart, mainPart);
    }

    public Template Cell { get; }
    public Template CellBorder { get; }
    public Template CellBacks { get; }
    public Template CellTile { get; }
    public Template CellTileRotations { get; }
    public Template CellTileMin { get; }
    public Template CellTileMain { get; }
    public CellTileParts Parts { get; }

    private static RectTransform Rect(GameObject o, float width, float height)
    {
        var rt = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        rt.Size = new Vector2(width, height);
        return rt;
    }

    private static GameObject Child(GameObject parent, string name, float width, float height)
    {
        var o = parent.Scene.CreateObject(name, parent);
        Rect(o, width, height);
        return o;
    }

    private static void Bar(GameObject parent, string name, float x, float y, float width, float height)
    {
        var bar = Child(parent, name, width, height);
        bar.LocalPosition = new Vector3(x, y, 0);
        bar.AddComponent<Image>().Color = Look.GridLine;
    }

    /// <summary>A round dot (its colour set by the tile) with a white rim of <paramref name="rimAlpha"/> over it.</summary>
    private static (GameObject Ui, Image Dot) RimmedDot(GameObject root, string name, float side, string rimName, float rimThickness, float rimAlpha)
    {
        var ui = Child(root, name, side, side);
        var dot = ui.AddComponent<Image>();
        dot.Shape = Shape.Circle;
        var rim = Child(ui, rimName, side, side).AddComponent<Image>();
        rim.Shape = Shape.Ring;
        rim.Thickness = rimThickness;
        rim.Color = Color.White.WithAlpha(rimAlpha);
        return (ui, dot);
    }

    /// <summary>A segment from the cell's centre to the previous cell's centre; round ends join turns.</summary>
    private static GameObject Segment(GameObject root, string name, Vector2 to)
    {
        var element = root.Scene.CreateObject(name, root);
        var line = root.Scene.CreateObject("Line", element).AddComponent<Image>();
        line.Shape = Shape.Line;
        line.Points = [Vector2.Zero, to];
        line.Thickness = 0.34f * S;
        line.RoundCaps = true;
        element.SetActive(false);
        return element;
    }
}
