namespace Pairline.Game.Play;

/// <summary>
/// One square of the grid: its touch area and its state, and beside the state the state as last
/// drawn, so that a redraw touches only the parts that changed.
/// </summary>
public class Cell : Component, IPointerDownHandler, IPointerEnterHandler, IPointerUpHandler
{
    public int x;
    public int y;
    public int index;
    public string type = "0";
    public string typeShow = "0";
    public string typePrev = "0";
    public string typeBack = "0";
    public int typeRotation;
    public int typeRotationShow;
    public bool[] typeBorders = new bool[4];
    public int move;
    public int movePrev;
    public int indexForDrawLine;
    public bool isForDrawLine;
    public bool isChangeable;
    public bool isLast;
    public bool isLastShow;
    public bool isStart;
    public bool isStarted;
    public bool isFinished;
    public bool isFinishedPrev;
    public bool isFinishedCounter;
    public bool isAnimatedBlink;

    public IGridPage? pageLocation;
    public Grid? grid;
    public CellBorder? cellBorder;
    public CellBacks? cellBacks;
    public CellTile? cellTile;

    private static readonly Dictionary<string, Color> Colors = new()
    {
        ["A"] = Color.FromHtml("#F47886"),
        ["B"] = Color.FromHtml("#FDC66A"),
        ["C"] = Color.FromHtml("#5DCDB4"),
        ["D"] = Color.FromHtml("#496BE2"),
        ["E"] = Color.FromHtml("#8C51D5"),
        ["F"] = Color.FromHtml("#F0FAFC"),
        ["G"] = Color.FromHtml("#469E59"),
        ["H"] = Color.FromHtml("#5E2957"),
        ["I"] = Color.FromHtml("#FFFC7F"),
        ["J"] = Color.FromHtml("#D089E7"),
        ["K"] = Color.FromHtml("#FF4E62"),
        ["L"] = Color.FromHtml("#EE835B"),
        ["M"] = Color.FromHtml("#3D10ED"),
        ["N"] = Color.FromHtml("#D1EC09"),
        ["O"] = Color.FromHtml("#24757B"),
    };

    /// <summary>The fifteen colour letters in table order.</summary>
    public static readonly string[] Letters = ["A", "B", "C", "D", "E", "F", "G", "H", "I", "J", "K", "L", "M", "N", "O"];

    /// <summary>Line colour of a type, alpha 1; white for anything that is not a colour letter.</summary>
    public static Color GetColor(string type) => Colors.TryGetValue(type, out var c) ? c : Color.White;

    /// <summary>True for the fifteen colour letters.</summary>
    public static bool IsLetter(string type) => Colors.ContainsKey(type);

    public void SetModels(IGridPage page, Grid g)
    {
        pageLocation = page;
        grid = g;
    }

    public void SetCellParts(CellBorder border, CellBacks backs, CellTile tile)
    {
        cellBorder = border;
        cellBacks = backs;
        cellTile = tile;
    }

    // ---- touch ----

    public bool OnPointerDown(PointerEvent e)
    {
        if (pageLocation == null || pageLocation.GetIsHinting())
        {
            return true;
        }
        pageLocation.StartMove(type, this);
        return true;
    }

    public bool OnPointerEnter(PointerEvent e)
    {
        if (pageLocation == null || pageLocation.GetIsHinting())
        {
            return true;
        }
        pageLocation.ChangeTypeOfTile(this, true);
        return true;
    }

    public bool OnPointerUp(PointerEvent e)
    {
        if (pageLocation == null || pageLocation.GetIsHinting())
        {
            return true;
        }
        pageLocation.StopMove();
        return true;
    }

    // ---- drawing ----

    /// <summary>Makes the tile parts for a colour; an empty or locked cell has none.</summary>
    public void Render()
    {
        if (IsLetter(type))
        {
            cellTile?.Render(type);
        }
    }

    /// <summary>Redraws what changed since the last drawing.</summary>
    public void ReRender()
    {
        if (type != typeShow)
        {
            Remove();
            Render();
            UpdateTypeRotationShow();
            UpdateIsLastShow();
        }
        else
        {
            if (typeRotation != typeRotationShow)
            {
                cellTile?.RenderRotations();
                UpdateTypeRotationShow();
            }
            if (isLast != isLastShow)
            {
                cellTile?.RenderMin();
                UpdateIsLastShow();
            }
        }
        UpdateTypeShow();
    }

    /// <summary>Destroys the tile parts.</summary>
    public void Remove() => cellTile?.Remove();

    public void RenderBorder() => cellBorder?.Render();

    public void RenderBack() => cellBacks?.Render();

    public void ShowHideColorblind() => cellTile?.RenderMain();

    public void UpdateAllShow()
    {
        UpdateTypeShow();
        UpdateTypeRotationShow();
        UpdateIsLastShow();
    }

    public void UpdateTypeShow() => typeShow = type;
    public void UpdateTypeRotationShow() => typeRotationShow = typeRotation;
    public void UpdateIsLastShow() => isLastShow = isLast;

    // ---- blinking background ----

    public void AnimationBlinkStart() => cellBacks?.AnimationBlinkStart();

    public void AnimationBlinkStartTutorial() => cellBacks?.AnimationBlinkStartTutorial();

    public void AnimationBlinkStop()
    {
        if (isAnimatedBlink)
        {
            cellBacks?.AnimationBlinkStop();
        }
    }

    public bool GetIsAnimatedBlink() => isAnimatedBlink;
    public void SetIsAnimatedBlink(bool value) => isAnimatedBlink = value;
}
