using System.Numerics;
using Pairline.Game.Templates;

namespace Pairline.Game.Play;

/// <summary>
/// A translucent circle in the colour being drawn that follows the finger during a stroke. Its object
/// is anchored at the top-left corner of a canvas-sized parent; the circle itself is a child image.
/// </summary>
public sealed class CircleUnderFinger : Component
{
    private Color color = Color.White;
    private Vector2 globalSize = new(1080, 1920);

    /// <summary>The circle; made at the creation step when the template gave none.</summary>
    private Image? CircleUI;

    /// <summary>Diameter as a multiple of the cell side.</summary>
    public const float DiameterInCells = 1.5f;

    private bool shown;

    public bool IsShown => shown;

    protected override void Start() => EnsureImage();

    private void EnsureImage()
    {
        var rt = GameObject.Rect ?? GameObject.AddComponent<RectTransform>();
        if (CircleUI != null)
        {
            return;
        }
        rt.SetAnchor(new Vector2(0, 1));
        var o = Scene.CreateObject("CircleUnderFingerUI", GameObject);
        o.AddComponent<RectTransform>().Size = new Vector2(150, 150) * DiameterInCells;
        CircleUI = o.AddComponent<Image>();
        CircleUI.Shape = Shape.Circle;
        o.SetActive(false);
    }

    public void SetGlobalSize(Vector2 size) => globalSize = size;

    /// <summary>Sizes the circle for cells of side <paramref name="widthCell"/>.</summary>
    public void SetWidthCell(float widthCell)
    {
        EnsureImage();
        if (CircleUI?.GameObject.Rect is { } rt)
        {
            rt.Size = new Vector2(widthCell, widthCell) * DiameterInCells;
        }
    }

    public void ShowAll(string selectedType)
    {
        EnsureImage();
        color = GetColor(selectedType).WithAlpha(0.5f);
        CircleUI!.Color = color;
        CircleUI.GameObject.SetActive(true);
        shown = true;
        Follow();
    }

    public void HideAll()
    {
        shown = false;
        CircleUI?.GameObject.SetActive(false);
    }

    public Color GetColor(string type) => Look.LineColor(type);


    // It follows the pointer, which moves only with input.
    protected override double UpdateDue => Never;

    protected override void Update(float deltaTime)
    {
        if (shown)
        {
            Follow();
        }
    }

    private void Follow()
    {
        var rt = GameObject.Rect;
        if (rt == null)
        {
            return;
        }
        var p = Scene.Input.Position;
        var screen = Scene.Input.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0)
        {
            return;
        }
        // Pointer coordinates run upwards from the bottom; the anchor is the top-left corner.
        rt.AnchoredPosition = new Vector2(globalSize.X * p.X / screen.X, globalSize.Y * p.Y / screen.Y - globalSize.Y);
    }
}
