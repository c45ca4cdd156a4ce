namespace Pairline.Engine;

/// <summary>How a button looks this frame.</summary>
public enum ButtonLook
{
    Rest,
    /// <summary>The mouse rests over it (desktop only), no finger is down.</summary>
    Hover,
    /// <summary>The finger that pressed it is still down.</summary>
    Pressed,
    /// <summary>The page refuses it right now: the whole button is drawn faded.</summary>
    Dimmed,
}

/// <summary>
/// The base of every button: lightens under the mouse, darkens while the finger that pressed it is down,
/// fades while its page refuses it, and acts when that finger is lifted over the button itself (a lift
/// elsewhere cancels). A button may name a sound played on each
/// accepted lift, and may refuse: a refused lift plays the sound too, then calls <see cref="Refused"/>
/// instead of <see cref="Click"/>.
/// </summary>
/// <remarks>
/// A subclass implements <see cref="Click"/>; it overrides <see cref="ClickSound"/>, <see cref="IsRefused"/>
/// and <see cref="PlaySound"/> when it needs them, and <see cref="IsDimmed"/> when its page refuses it at
/// times. The object needs a <see cref="TouchArea"/>; the hover and pressed looks change the colour (not
/// the alpha) of <see cref="PressedImage"/>, by default the object's own <see cref="Image"/>. The look is
/// worked out after the button's own update each frame; a colour someone else sets becomes the rest colour.
/// </remarks>
public abstract class TapButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>How much the pressed look darkens the image.</summary>
    public const float PressedDarkening = 0.15f;

    /// <summary>How much the hover look lightens the image (towards white).</summary>
    public const float HoverLightening = 0.12f;

    /// <summary>Alpha of the whole button while it is dimmed.</summary>
    public const float DimmedAlpha = 0.4f;

    private Color restColor;
    private Color shownColor;
    private bool hasShownColor;
    private bool isPressed;
    private CanvasGroup? dimGroup;

    /// <summary>The look of the last frame.</summary>
    public ButtonLook CurrentLook { get; private set; }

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

    /// <summary>
    /// True while the page would refuse a lift right now: the button is drawn faded, so a tap that does
    /// nothing does not look like a dead button. Asked every frame, so it must only read state.
    /// </summary>
    protected virtual bool IsDimmed => false;

    /// <summary>The colour under the mouse for a rest colour.</summary>
    protected virtual Color HoverColor(Color rest) => rest.Lighten(HoverLightening);

    /// <summary>The colour while held for a rest colour.</summary>
    protected virtual Color PressedColor(Color rest) => rest.Darken(PressedDarkening);

    public virtual bool OnPointerDown(PointerEvent e)
    {
        isPressed = true;
        RefreshLook();
        return true;
    }

    public virtual bool OnPointerUp(PointerEvent e)
    {
        isPressed = false;
        RefreshLook();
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
    /// <summary>Enter or Space on the focused button: by default a lift over it, with no press before.</summary>
    public virtual void PressByKey() => Lift();

    public void Lift()
    {
        if (ClickSound is { } sound)
        {
            PlaySound(sound);
        }
        if (LeadsNowhere())
        {
            return;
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

    /// <summary>
    /// Asked on a lift before the click: true when what the button opens does not exist (yet), in which
    /// case the subclass has told the player so and neither the click nor the refusal runs.
    /// </summary>
    protected virtual bool LeadsNowhere() => false;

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

    /// <summary>A button's own per-frame work; its look is worked out right after.</summary>
    protected virtual void Tick(float deltaTime)
    {
    }

    /// <summary>The look only follows state (the page, the finger, the mouse): a subclass whose <see cref="Tick"/>
    /// counts time says when it is due.</summary>
    protected internal override double UpdateDue => Never;

    protected sealed override void Update(float deltaTime)
    {
        Tick(deltaTime);
        RefreshLook();
    }

    /// <summary>Works out this frame's look and applies it.</summary>
    private void RefreshLook()
    {
        var look = IsDimmed ? ButtonLook.Dimmed
            : isPressed ? ButtonLook.Pressed
            : Scene.Input.HoverTarget == GameObject ? ButtonLook.Hover
            : ButtonLook.Rest;
        CurrentLook = look;
        ApplyColor(look);
        ApplyDim(look == ButtonLook.Dimmed);
    }

    private void ApplyColor(ButtonLook look)
    {
        var image = PressedImage ??= GetComponent<Image>();
        if (image == null)
        {
            return;
        }
        var current = image.Color;
        if (!hasShownColor || !SameColour(current, shownColor))
        {
            // Set by the page or a template since the last frame: that is the colour to come back to.
            restColor = current;
        }
        var target = look switch
        {
            ButtonLook.Hover => HoverColor(restColor),
            ButtonLook.Pressed => PressedColor(restColor),
            _ => restColor,
        };
        // Only the colour: an animation may be fading the image's alpha meanwhile.
        shownColor = target.WithAlpha(current.A);
        hasShownColor = true;
        image.Color = shownColor;
    }

    private static bool SameColour(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B;

    private void ApplyDim(bool dimmed)
    {
        if (dimGroup == null)
        {
            if (!dimmed)
            {
                return;
            }
            // A group of its own after any group the object has: animations fade the first one.
            if (GetComponent<CanvasGroup>() == null)
            {
                GameObject.AddComponent<CanvasGroup>();
            }
            dimGroup = GameObject.AddComponent<CanvasGroup>();
        }
        dimGroup.Alpha = dimmed ? DimmedAlpha : 1;
    }
}
