using Pairline.Game.Content;
using Pairline.Game.Play.Rules;
using Pairline.Game.Templates;

namespace Pairline.Game.Play;

/// <summary>
/// One square of the grid in the scene: its touch area, the rules' state of the square
/// (<see cref="boardCell"/>, read here under its own names) and, beside it, the state as last drawn,
/// so that a redraw touches only the parts that changed.
/// </summary>
public class Cell : Component, IPointerDownHandler, IPointerEnterHandler, IPointerUpHandler
{
    /// <summary>The square as the rules keep it.</summary>
    public BoardCell boardCell { get; private set; } = null!;

    public int x => boardCell.x;
    public int y => boardCell.y;
    public int index => boardCell.index;
    public string type => boardCell.type;
    public string typePrev => boardCell.typePrev;
    public string typeBack => boardCell.typeBack;
    public int typeRotation => boardCell.typeRotation;
    public bool[] typeBorders => boardCell.typeBorders;
    public int move => boardCell.move;
    public int movePrev => boardCell.movePrev;
    public int indexForDrawLine => boardCell.indexForDrawLine;
    public bool isForDrawLine => boardCell.isForDrawLine;
    public bool isChangeable => boardCell.isChangeable;
    public bool isLast => boardCell.isLast;
    public bool isStart => boardCell.isStart;
    public bool isStarted => boardCell.isStarted;
    public bool isFinished => boardCell.isFinished;
    public bool isFinishedPrev => boardCell.isFinishedPrev;
    public bool isFinishedCounter => boardCell.isFinishedCounter;

    // As last drawn.
    public string typeShow { get; private set; } = CellKind.None;
    public int typeRotationShow { get; private set; }
    public bool isLastShow { get; private set; }
    public bool isAnimatedBlink { get; private set; }

    private IGridPage? pageLocation;
    private Grid? grid;
    public CellBorder? cellBorder { get; private set; }
    public CellBacks? cellBacks { get; private set; }
    public CellTile? cellTile { get; private set; }

    public void SetModels(IGridPage page, Grid g, BoardCell square)
    {
        pageLocation = page;
        grid = g;
        boardCell = square;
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
        if (Look.IsLetter(type))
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

    /// <summary>The end point swells and settles once (its pair was just joined).</summary>
    public void Pulse() => cellTile?.cellTileMain?.Pulse();

    /// <summary>Shows a tint the cell does not keep (a tutorial blink's colour).</summary>
    public void RenderBack(string typeBack) => cellBacks?.Render(typeBack);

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
