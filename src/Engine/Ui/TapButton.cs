namespace Pairline.Engine;

/// <summary>
/// The base of every button: darkens while the finger that pressed it is down, and acts when that finger
/// is lifted over the button itself (a lift elsewhere cancels). A button may name a sound played on each
/// accepted lift, and may refuse: a refused lift plays the sound too, then calls <see cref="Refused"/>
/// instead of <see cref="Click"/>.
/// </summary>
/// <remarks>
/// A subclass implements <see cref="Click"/>; it overrides <see cref="ClickSound"/>, <see cref="IsRefused"/>
/// and <see cref="PlaySound"/> when it needs them. The object needs a <see cref="TouchArea"/>; the pressed
/// look darkens <see cref="PressedImage"/>, by default the object's own <see cref="Image"/>.
/// </remarks>
public abstract class TapButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>How much the pressed look darkens the image.</summary>
    public const float PressedDarkening = 0.1f;

    private Color restColor;
    private bool isPressedLook;
    private bool isPressed;

    /// <summary>The image that darkens while pressed; null takes the object's own image.</summary>
    public Image? PressedImage { get; set; }

    /// <summary>True while the finger that pressed the button is down.</summary>
    public bool IsPressed => isPressed;

    /// <summary>Played on each lift over the button, refused or not; null plays nothing.</summary>
    protected virtual string? ClickSound => null;

    /// <summary>When true, a lift over the button calls <see cref="Refused"/> instead of <see cref="Click"/>.</summary>
    protected virtual bool IsRefused => false;

    /// <summary>A lift after the finger dragged (a button in a scrolled list) counts as a cancel.</summary>
    protected virtual bool CancelsOnDrag => false;

    public virtual bool OnPointerDown(PointerEvent e)
    {
        isPressed = true;
        SetPressedLook(true);
        return true;
    }

    public virtual bool OnPointerUp(PointerEvent e)
    {
        isPressed = false;
        SetPressedLook(false);
        if (!e.IsOver(GameObject) || (CancelsOnDrag && e.Dragged))
        {
            Cancel();
            return true;
        }
        Lift();
        return true;
    }

    /// <summary>What a lift over the button does: the sound, then the click or the refusal.
    /// Also what a key that stands for the button calls.</summary>
    public void Lift()
    {
        if (ClickSound is { } sound)
        {
            PlaySound(sound);
        }
        if (IsRefused)
        {
            Refused();
        }
        else
        {
            Click();
        }
    }

    /// <summary>The finger was lifted over the button and the button does not refuse.</summary>
    protected abstract void Click();

    /// <summary>The finger was lifted over the button while it refuses.</summary>
    protected virtual void Refused()
    {
    }

    /// <summary>The finger was lifted elsewhere.</summary>
    protected virtual void Cancel()
    {
    }

    /// <summary>Plays a sound by name; the game routes it through its sound setting.</summary>
    protected virtual void PlaySound(string name) => Scene.Audio.Play(name);

    private void SetPressedLook(bool down)
    {
        var image = PressedImage ??= GetComponent<Image>();
        if (image == null || down == isPressedLook)
        {
            return;
        }
        isPressedLook = down;
        if (down)
        {
            restColor = image.Color;
            image.Color = restColor.Darken(PressedDarkening);
        }
        else
        {
            image.Color = restColor;
        }
    }
}
