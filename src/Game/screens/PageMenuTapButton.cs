namespace Pairline.Game.Screens;

/// <summary>
/// A button of the menu or result page: darkens while the finger that pressed it is down and acts
/// when that finger is lifted over it.
/// </summary>
public abstract class PageMenuTapButton : Common, IPointerDownHandler, IPointerUpHandler
{
    private Image? image;
    private Color restColor;
    private bool isPressedLook;

    public virtual bool OnPointerDown(PointerEvent e)
    {
        PressLook(true);
        return true;
    }

    public virtual bool OnPointerUp(PointerEvent e)
    {
        PressLook(false);
        if (e.IsOver(GameObject))
        {
            Click();
        }
        else
        {
            Cancel();
        }
        return true;
    }

    /// <summary>The finger was lifted over the button.</summary>
    protected abstract void Click();

    /// <summary>The finger was lifted elsewhere.</summary>
    protected virtual void Cancel()
    {
    }

    private void PressLook(bool down)
    {
        image ??= GetComponent<Image>();
        if (image == null || down == isPressedLook)
        {
            return;
        }
        isPressedLook = down;
        if (down)
        {
            restColor = image.Color;
            image.Color = restColor.Darken(0.1f);
        }
        else
        {
            image.Color = restColor;
        }
    }
}
