using Pairline.Game.Content;
using Pairline.Game.Core;
using Pairline.Game.Templates;

namespace Pairline.Game.Play;

/// <summary>References every part of a cell's drawing keeps.</summary>
public abstract class CellPart : Component
{
    public IGridPage? pageLocation { get; private set; }
    public Grid? grid { get; private set; }
    public Cell? cell { get; private set; }

    /// <summary>
    /// Grid.CreateCell calls this once the cell's seven objects exist. The parts keep a reference
    /// to the one Cell and read its current state at each draw, so a change to the cell shows only
    /// after the next render.
    /// </summary>
    public void SetModels(IGridPage page, Grid g, Cell c)
    {
        pageLocation = page;
        grid = g;
        cell = c;
    }
}

/// <summary>The cell's outline; hidden for a locked cell.</summary>
public sealed class CellBorder : CellPart
{
    public GameObject? CellBorderUI { get; internal set; }

    public void Render() => CellBorderUI?.SetActive(cell != null && cell.type != CellKind.None);
}

/// <summary>The tinted background behind the cell, and its blink.</summary>
public sealed class CellBacks : CellPart
{
    public Image? CellTileBackUI { get; internal set; }
    private Color color = Color.White;
    public int statusOfAnimationBlink { get; internal set; } = 1;
    public int statusOfFinalBlink { get; internal set; } = 5;
    public float speed { get; internal set; } = 4;
    private string[] types = Look.Letters;
    private string type = CellKind.None;

    // Only a blink needs a frame: a big board's backgrounds cost nothing while they rest.
    public CellBacks() => Updating = false;

    /// <summary>Shows the tint of <see cref="Cell.typeBack"/>; no colour hides it unless a blink runs.</summary>
    public void Render() => Render(cell?.typeBack ?? CellKind.None);

    /// <summary>Shows the tint of <paramref name="typeBack"/> (the tutorial's blinks show a colour the cell does not keep).</summary>
    public void Render(string typeBack)
    {
        if (cell == null || CellTileBackUI == null)
        {
            return;
        }
        type = typeBack;
        // Only a type listed in types counts as a colour. A colour ends a running blink, while any
        // other value leaves it running, so a cell without a tint can still blink.
        if (Array.IndexOf(types, type) >= 0)
        {
            if (cell.isAnimatedBlink)
            {
                // Stopping draws the background again from the same colour.
                StopBlink(typeBack);
                return;
            }
            CellTileBackUI.Color = Look.LineColor(type);
            CellTileBackUI.GameObject.SetActive(true);
        }
        else if (!cell.isAnimatedBlink)
        {
            CellTileBackUI.GameObject.SetActive(false);
        }
    }

    /// <summary>Two flashes in the colour of the cell's own type.</summary>
    public void AnimationBlinkStart()
    {
        if (cell == null || CellTileBackUI == null)
        {
            return;
        }
        // Alpha starts at 0 because the first status is a fade in.
        color = Look.LineColor(cell.type).WithAlpha(0);
        speed = 4;
        // Statuses 1 to 4 run in, out, in, out. At speed 4 that is about one second in all.
        statusOfFinalBlink = 5;
        BeginBlink();
    }

    /// <summary>Four slower flashes in the background's current colour.</summary>
    public void AnimationBlinkStartTutorial()
    {
        if (cell == null || CellTileBackUI == null)
        {
            return;
        }
        // The hue comes from the image itself, so the wanted tint must be drawn beforehand;
        // Grid.Redraw calls RenderBack with the colour just before starting this blink.
        color = CellTileBackUI.Color.WithAlpha(0);
        speed = 2;
        // Statuses 1 to 8 make four flashes. At speed 2 each fade takes about half a second, so
        // the blink lasts about four seconds.
        statusOfFinalBlink = 9;
        BeginBlink();
    }

    private void BeginBlink()
    {
        CellTileBackUI!.Color = color;
        CellTileBackUI.GameObject.SetActive(true);
        statusOfAnimationBlink = 1;
        cell!.SetIsAnimatedBlink(true);
        Updating = true;
    }

    public void AnimationBlinkStop() => StopBlink(cell?.typeBack ?? CellKind.None);

    private void StopBlink(string typeBack)
    {
        if (cell == null || CellTileBackUI == null)
        {
            return;
        }
        cell.SetIsAnimatedBlink(false);
        Updating = false;
        CellTileBackUI.Color = Look.LineColor(cell.type);
        CellTileBackUI.GameObject.SetActive(false);
        statusOfAnimationBlink = 1;
        statusOfFinalBlink = 5;
        speed = 4;
        Render(typeBack);
    }


    protected override void Update(float deltaTime)
    {
        if (cell != null && cell.isAnimatedBlink)
        {
            AnimationBlink(deltaTime);
        }
    }

    /// <summary>One frame of the blink: odd statuses fade in, even ones fade out.</summary>
    public void AnimationBlink(float deltaTime)
    {
        if (CellTileBackUI == null)
        {
            return;
        }
        // The fade's progress is held in the image's own alpha, so writing the image's colour
        // during a blink also moves the fade.
        color = CellTileBackUI.Color;
        var a = color.A;
        var odd = statusOfAnimationBlink % 2 == 1;
        a += odd ? deltaTime * speed : -deltaTime * speed;
        // A fade ends when alpha reaches its limit, and at most one status passes per frame. With
        // speed 4 and frames of 0.1 s, alpha goes 0.4, 0.8, 1.2; the third frame moves status 1 to
        // 2 and alpha is stored as 1.
        if ((odd && a >= 1) || (!odd && a <= 0))
        {
            statusOfAnimationBlink++;
        }
        // Kept within 0..1 so that renderers never see an out-of-range alpha.
        color = color.WithAlpha(Math.Clamp(a, 0f, 1f));
        CellTileBackUI.Color = color;
        if (statusOfAnimationBlink >= statusOfFinalBlink)
        {
            AnimationBlinkStop();
        }
    }
}

/// <summary>The three part templates of a tile.</summary>
public sealed record CellTileParts(Template Rotations, Template Min, Template Main);

/// <summary>Makes and destroys the coloured tile parts of a cell.</summary>
public sealed class CellTile : CellPart
{
    private Template? CellTileRotationsTemplate;
    private Template? CellTileMinTemplate;
    private Template? CellTileMainTemplate;
    public CellTileRotations? cellTileRotations { get; private set; }
    public CellTileMin? cellTileMin { get; private set; }
    public CellTileMain? cellTileMain { get; private set; }
    public Color color { get; private set; } = Color.White;

    private GameObject? rotationsPart;
    private GameObject? minPart;
    private GameObject? mainPart;
    // The parts of the colour last shown, kept hidden for the next one: a tile comes and goes on nearly
    // every finger step, and making its sixteen objects each time was most of the step's cost.
    private GameObject? spareRotations;
    private GameObject? spareMin;
    private GameObject? spareMain;

    /// <summary>
    /// One part can stand for all three, since they are made together and cleared together.
    /// </summary>
    public bool HasTile => rotationsPart != null;


    /// <summary>
    /// The holders sit on objects in other layers, so they are handed over here and not looked up
    /// on this object.
    /// </summary>
    public void SetParts(CellTileRotations rotations, CellTileMin min, CellTileMain main)
    {
        cellTileRotations = rotations;
        cellTileMin = min;
        cellTileMain = main;
    }

    public void SetTemplates(CellTileParts parts)
    {
        CellTileRotationsTemplate = parts.Rotations;
        CellTileMinTemplate = parts.Min;
        CellTileMainTemplate = parts.Main;
    }

    /// <summary>
    /// The old parts go first, because SetCellTiles overwrites the references and could no longer
    /// destroy them afterwards.
    /// </summary>
    public void Render(string type)
    {
        Remove();
        SetCellTiles(type);
    }

    /// <summary>Makes the three parts for the type, colours them and draws them.</summary>
    public void SetCellTiles(string type)
    {
        if (CellTileRotationsTemplate == null || CellTileMinTemplate == null || CellTileMainTemplate == null
            || cellTileRotations == null || cellTileMin == null || cellTileMain == null)
        {
            return;
        }
        var names = PartNames(type);
        var reused = spareRotations != null;
        rotationsPart = Reuse(ref spareRotations, names.Rotations) ?? SetCellTile(CellTileRotationsTemplate, cellTileRotations.GameObject, names.Rotations);
        minPart = Reuse(ref spareMin, names.Min) ?? SetCellTile(CellTileMinTemplate, cellTileMin.GameObject, names.Min);
        mainPart = Reuse(ref spareMain, names.Main) ?? SetCellTile(CellTileMainTemplate, cellTileMain.GameObject, names.Main);
        cellTileRotations.SetAll(rotationsPart.GetComponent<CellTile_Rotations>());
        cellTileMin.SetAll(minPart.GetComponent<CellTile_Min>());
        cellTileMain.SetAll(mainPart.GetComponent<CellTile_Main>());

        color = Look.LineColor(type);
        cellTileRotations.SetColor(color);
        cellTileMin.SetColor(color);
        cellTileMain.SetColor(color);
        if (reused && cellTileMain.CellTile_CharTypeUI != null)
        {
            // The letter of the colour before: back to the template a new part starts from.
            cellTileMain.CellTile_CharTypeUI.Content = cellTileMain.textOriginal;
        }
        cellTileMain.SetOriginalText(cellTileMain.CellTile_CharTypeUI?.Content ?? "");

        RenderRotations();
        RenderMin();
        RenderMain();
    }

    // The part names of each line colour, made once: a tile is made on nearly every finger step.
    private static readonly Dictionary<string, (string Rotations, string Min, string Main)> partNames =
        Look.Letters.ToDictionary(t => t, t => ("CellTile" + t + "Rotations", "CellTile" + t + "Min", "CellTile" + t + "Main"), StringComparer.Ordinal);

    private static (string Rotations, string Min, string Main) PartNames(string type) =>
        partNames.TryGetValue(type, out var names) ? names : ("CellTile" + type + "Rotations", "CellTile" + type + "Min", "CellTile" + type + "Main");

    /// <summary>
    /// The part goes under the holder's object, not this one, so it belongs to the holder's layer.
    /// </summary>
    public GameObject SetCellTile(Template template, GameObject holder, string name) =>
        Scene.Instantiate(template, holder, name, System.Numerics.Vector3.Zero, System.Numerics.Vector3.One);

    private void Keep(ref GameObject? spare, GameObject? part)
    {
        if (spare != null && spare != part)
        {
            Scene.Destroy(spare);
        }
        spare = part;
        part?.SetActive(false);
    }

    public void RenderRotations() => cellTileRotations?.Render();
    public void RenderMin() => cellTileMin?.Render();
    public void RenderMain() => cellTileMain?.Render();

    /// <summary>A kept part under its new name, shown again (null when none is kept).</summary>
    private static GameObject? Reuse(ref GameObject? spare, string name)
    {
        var part = spare;
        spare = null;
        if (part == null || !part.Exists || part.IsDestroying)
        {
            return null;
        }
        part.Name = name;
        part.SetActive(true);
        return part;
    }

    /// <summary>Takes the three parts, if any, off the screen; they are kept for the next colour.</summary>
    public void Remove()
    {
        if (rotationsPart == null)
        {
            return;
        }
        var pulsing = mainPart?.GetComponent<CellTile_Main>()?.Anim?.IsFinished == false;
        Keep(ref spareRotations, rotationsPart);
        Keep(ref spareMin, minPart);
        if (pulsing)
        {
            // A pulse under way would go on in the next colour: that part is made anew.
            Scene.Destroy(mainPart);
            Scene.Destroy(spareMain);
            spareMain = null;
        }
        else
        {
            Keep(ref spareMain, mainPart);
        }
        rotationsPart = minPart = mainPart = null;
        cellTileRotations?.SetAll(null);
        cellTileMin?.SetAll(null);
        cellTileMain?.SetAll(null);
    }
}

/// <summary>Holder of the line segment part: the segment towards the previous cell of the line.</summary>
public sealed class CellTileRotations : CellPart
{
    private CellTile_Rotations? CellTile_Rotations;
    public GameObject? CellTile_RotationUpUI { get; private set; }
    public GameObject? CellTile_RotationRightUI { get; private set; }
    public GameObject? CellTile_RotationDownUI { get; private set; }
    public GameObject? CellTile_RotationLeftUI { get; private set; }
    private Color color = Color.White;

    /// <summary>
    /// Passing null clears all the element references, as CellTile.Remove does.
    /// </summary>
    public void SetAll(CellTile_Rotations? part)
    {
        CellTile_Rotations = part;
        CellTile_RotationUpUI = part?.GetCellTile_RotationUpUI();
        CellTile_RotationRightUI = part?.GetCellTile_RotationRightUI();
        CellTile_RotationDownUI = part?.GetCellTile_RotationDownUI();
        CellTile_RotationLeftUI = part?.GetCellTile_RotationLeftUI();
    }

    public void SetColor(Color c) => color = c;

    public void Render()
    {
        if (CellTile_Rotations == null || cell == null)
        {
            return;
        }
        RenderColor();
        // Directions are numbered clockwise from 1 for up, so typeRotation 2 shows only the right
        // segment. A value outside 1 to 4 hides all four.
        CellTile_RotationUpUI?.SetActive(cell.typeRotation == 1);
        CellTile_RotationRightUI?.SetActive(cell.typeRotation == 2);
        CellTile_RotationDownUI?.SetActive(cell.typeRotation == 3);
        CellTile_RotationLeftUI?.SetActive(cell.typeRotation == 4);
    }

    public void RenderColor()
    {
        Paint(CellTile_RotationUpUI, color);
        Paint(CellTile_RotationRightUI, color);
        Paint(CellTile_RotationDownUI, color);
        Paint(CellTile_RotationLeftUI, color);
    }

    private static void Paint(GameObject? element, Color color)
    {
        if (element == null)
        {
            return;
        }
        var children = element.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var image = children[i].GetComponent<Image>();
            if (image != null)
            {
                image.Color = color;
            }
        }
    }
}

/// <summary>Holder of the head dot part.</summary>
public sealed class CellTileMin : CellPart
{
    private CellTile_Min? CellTile_Min;
    public Image? CellTile_MinUI { get; private set; }
    private Color color = Color.White;

    public void SetAll(CellTile_Min? part)
    {
        CellTile_Min = part;
        CellTile_MinUI = part?.GetCellTile_MinUI();
    }

    public void SetColor(Color c) => color = c;

    public void Render()
    {
        if (CellTile_MinUI == null || cell == null)
        {
            return;
        }
        RenderColor();
        // The dot shows only on the cell marked isLast; the part exists on other tiles too, but
        // hidden.
        CellTile_MinUI.GameObject.SetActive(cell.isLast);
    }

    public void RenderColor()
    {
        if (CellTile_MinUI != null)
        {
            CellTile_MinUI.Color = color;
        }
    }
}

/// <summary>Holder of the endpoint part: the big dot and the colour-blind letter.</summary>
public sealed class CellTileMain : CellPart
{
    /// <summary>Placeholder of the colour letter in the letter's text template.</summary>
    public const string TileTypePlaceholder = "<%$TileType>";

    public CellTile_Main? CellTile_Main { get; private set; }
    public Image? CellTile_MainUI { get; private set; }
    public Text? CellTile_CharTypeUI { get; private set; }
    private Color color = Color.White;
    public string textOriginal { get; private set; } = "";

    public void SetAll(CellTile_Main? part)
    {
        CellTile_Main = part;
        CellTile_MainUI = part?.GetCellTile_MainUI();
        CellTile_CharTypeUI = part?.GetCellTile_CharTypeUI();
    }

    public void SetColor(Color c) => color = c;

    public void SetOriginalText(string text) => textOriginal = text;

    /// <summary>
    /// CellTile.Render replaces the part along with its Animator, so a pulse has to start after the
    /// tile is redrawn; Grid.Redraw keeps that order.
    /// </summary>
    public void Pulse() => CellTile_Main?.Pulse();

    public void Render()
    {
        if (CellTile_MainUI == null || cell == null)
        {
            return;
        }
        RenderColor();
        RenderColorblind();
        CellTile_MainUI.GameObject.SetActive(cell.isStart);
    }

    public void RenderColor()
    {
        if (CellTile_MainUI != null)
        {
            CellTile_MainUI.Color = color;
        }
    }

    public void RenderColorblind()
    {
        // Without a grid the setting counts as off.
        var on = grid?.GetIsColorblindOn() ?? false;
        if (on)
        {
            // The letter is filled before it is shown. While the setting is off the text is left
            // as it was, and it is filled again at the next render with the setting on.
            RenderColorblindType();
        }
        RenderColorblindActive(on);
    }

    /// <summary>Fills the letter: the template with the cell's type, looked up without its "i18n." prefix.</summary>
    public void RenderColorblindType()
    {
        if (CellTile_CharTypeUI == null || cell == null || pageLocation == null)
        {
            return;
        }
        var template = textOriginal.Replace(TileTypePlaceholder, cell.type, StringComparison.Ordinal);
        // Drops the first five characters without checking them, so the template text must begin
        // with "i18n.". For example, "i18n.<%$TileType>" with type "A" becomes "i18n.A" and gives
        // the key "A". A text of five characters or fewer gives an empty key.
        var key = template.Length > 5 ? template[5..] : "";
        CellTile_CharTypeUI.Content = pageLocation.GetLocalizedText(key);
        CellTile_CharTypeUI.Color = Look.LetterColor(cell.type);
    }

    public void RenderColorblindActive(bool isColorblindOn) =>
        CellTile_CharTypeUI?.GameObject.SetActive(isColorblindOn);
}

/// <summary>On the line segment part: one element per direction, up, right, down, left.</summary>
public sealed class CellTile_Rotations : Component
{
    public GameObject? CellTile_RotationUpUI { get; internal set; }
    public GameObject? CellTile_RotationRightUI { get; internal set; }
    public GameObject? CellTile_RotationDownUI { get; internal set; }
    public GameObject? CellTile_RotationLeftUI { get; internal set; }

    public GameObject? GetCellTile_RotationUpUI() => CellTile_RotationUpUI;
    public GameObject? GetCellTile_RotationRightUI() => CellTile_RotationRightUI;
    public GameObject? GetCellTile_RotationDownUI() => CellTile_RotationDownUI;
    public GameObject? GetCellTile_RotationLeftUI() => CellTile_RotationLeftUI;
}

/// <summary>On the head dot part.</summary>
public sealed class CellTile_Min : Component
{
    public Image? CellTile_MinUI { get; internal set; }

    public Image? GetCellTile_MinUI() => CellTile_MinUI;
}

/// <summary>On the endpoint part.</summary>
public sealed class CellTile_Main : Component
{
    public Image? CellTile_MainUI { get; internal set; }
    public Text? CellTile_CharTypeUI { get; internal set; }

    /// <summary>Plays "Pulse": the dot swells and settles once when its pair is joined.</summary>
    public Animator? Anim { get; internal set; }

    public void Pulse() => Anim?.Play(AnimState.Pulse);

    public Image? GetCellTile_MainUI() => CellTile_MainUI;
    public Text? GetCellTile_CharTypeUI() => CellTile_CharTypeUI;
}
