/*
 * Tests the button base class through a subclass that logs its hooks. The helper places one button
 * on a board, and each test sends a finger or a resting mouse pointer to it, runs frames and reads
 * the log, the look, the image colour or the cursor. The button writes its held and hovered
 * colours into the image itself, so the tests also check that the rest colour comes back.
 */
using System.Numerics;

namespace Pairline.Engine.Tests;

/// <summary>The one button base: pressed look while held, a lift over itself acts, sound, refusal.</summary>
public class TapButtonTests
{
    /// <summary>
    /// The settable properties feed the overridden hooks, so a test can change the button's answers
    /// between frames. PlaySound is overridden too, which puts the sound in the same log as the
    /// clicks and shows their order.
    /// </summary>
    private sealed class LoggingButton : TapButton
    {
        public List<string> Log { get; } = new();
        public string? Sound { get; set; }
        public bool Refuses { get; set; }
        public bool InScrolledList { get; set; }
        public bool Dims { get; set; }

        protected override string? ClickSound => Sound;
        protected override bool IsRefused => Refuses;
        protected override bool CancelsOnDrag => InScrolledList;
        protected override bool IsDimmed => Dims;
        protected override void Click() => Log.Add("click");
        protected override void Refused() => Log.Add("refused");
        protected override void Cancel() => Log.Add("cancel");
        protected override void PlaySound(string name) => Log.Add("sound " + name);
    }

    private static readonly Color Rest = new(0.5f, 0.6f, 0.8f, 1);
    private static readonly Vector2 Inside = new(540, 960);
    private static readonly Vector2 Outside = new(540, 200);

    /// <summary>
    /// The button covers x from 390 to 690 and y from 900 to 1020, so Inside is its centre and
    /// Outside lies well below it.
    /// </summary>
    private static (HeadlessHost Host, LoggingButton Button, Image Image) Button()
    {
        var host = new HeadlessHost();
        var board = Fixtures.Board(host.Scene);
        var o = Fixtures.Box(board, "Btn", 540, 960, 300, 120);
        o.AddComponent<TouchArea>();
        var image = o.AddComponent<Image>();
        image.Color = Rest;
        var button = o.AddComponent<LoggingButton>();
        host.Frame();
        return (host, button, image);
    }

    /// <summary>
    /// A refused tap still plays the sound, and a null sound logs nothing at all.
    /// </summary>
    [Theory]
    [InlineData(null, false, "click")]
    [InlineData("Click", false, "sound Click,click")]
    [InlineData("Click", true, "sound Click,refused")]
    [InlineData(null, true, "refused")]
    public void LiftOverItselfPlaysItsSoundThenClicksOrRefuses(string? sound, bool refuses, string expected)
    {
        var (host, button, _) = Button();
        button.Sound = sound;
        button.Refuses = refuses;
        host.Tap(Inside);
        Assert.Equal(expected, string.Join(",", button.Log));
    }

    [Fact]
    public void DarkensWhileHeldAndLiftElsewhereCancelsWithoutSound()
    {
        var (host, button, image) = Button();
        // A sound is set so that its absence from the log after the cancel proves something.
        button.Sound = "Click";
        host.Down(Inside);
        host.Frame();
        Assert.True(button.IsPressed);
        Assert.Equal(Rest.Darken(TapButton.PressedDarkening), image.Color);

        host.Move(Outside);
        host.Frame();
        host.Up(Outside);
        host.Frame();
        Assert.False(button.IsPressed);
        Assert.Equal(Rest, image.Color);
        Assert.Equal(["cancel"], button.Log);
    }

    [Theory]
    [InlineData(false, "click")]
    [InlineData(true, "cancel")]
    public void ALiftAfterADragCancelsOnlyInAScrolledList(bool inScrolledList, string expected)
    {
        var (host, button, _) = Button();
        button.InScrolledList = inScrolledList;
        // The probe makes the object accept drags. The finger moves 40 units, enough to begin one
        // but well within the half width of 150, so the lift is still over the button and only the
        // drag can turn the click into a cancel.
        button.GameObject.AddComponent(new DragProbe(new List<string>())); // a scrolled list under the finger
        host.Down(Inside);
        host.Frame();
        host.Move(Inside + new Vector2(40, 0));
        host.Frame();
        host.Up(Inside + new Vector2(40, 0));
        host.Frame();
        Assert.Equal([expected], button.Log);
    }

    [Fact]
    public void TheRestingMouseLightensTheButtonAndAsksForTheHandUntilAFingerIsDown()
    {
        var (host, button, image) = Button();
        host.Scene.Input.SetHoverPointer(Inside);
        host.Frame();
        Assert.Equal(ButtonLook.Hover, button.CurrentLook);
        Assert.Equal(Rest.Lighten(TapButton.HoverLightening), image.Color);
        Assert.Equal(PointerCursor.Hand, host.Scene.Input.Cursor);

        // Held: the pressed look, and no hand while a finger is down.
        host.Down(Inside);
        host.Frame();
        Assert.Equal(ButtonLook.Pressed, button.CurrentLook);
        Assert.Equal(Rest.Darken(TapButton.PressedDarkening), image.Color);
        Assert.Equal(PointerCursor.Arrow, host.Scene.Input.Cursor);
        host.Up(Inside);
        host.Frame();
        // The hover pointer was not set again: it stays where it was during the press, and the
        // hover look returns with the lift.
        Assert.Equal(ButtonLook.Hover, button.CurrentLook);

        host.Scene.Input.SetHoverPointer(Outside);
        host.Frame();
        Assert.Equal(Rest, image.Color);
        Assert.Equal(PointerCursor.Arrow, host.Scene.Input.Cursor);
    }

    [Fact]
    public void ARefusedButtonIsDrawnFadedAndShowsNoHoverOrHand()
    {
        var (host, button, image) = Button();
        // Refuses stays false here, so the faded look comes from IsDimmed alone. It must also win
        // over the hover pointer resting on the button.
        button.Dims = true;
        host.Scene.Input.SetHoverPointer(Inside);
        host.Frame();
        Assert.Equal(ButtonLook.Dimmed, button.CurrentLook);
        Assert.Equal(Rest, image.Color);
        Assert.Equal(PointerCursor.Arrow, host.Scene.Input.Cursor);
        // The fade is applied when drawing and not to the image, whose colour was just found
        // unchanged. Rest has an alpha of 1, so the drawn alpha equals the dimming factor itself.
        var drawn = host.DrawList.From(button.GameObject).Single();
        Assert.Equal(TapButton.DimmedAlpha, drawn.Color.A, 3);

        button.Dims = false;
        host.Frame();
        Assert.Equal(1f, host.DrawList.From(button.GameObject).Single().Color.A, 3);
    }

    [Fact]
    public void AColourThePageSetsWhileHoveredBecomesTheRestColourAndAFadeKeepsItsAlpha()
    {
        var (host, button, image) = Button();
        host.Scene.Input.SetHoverPointer(Inside);
        host.Frame();
        var selected = new Color(0.2f, 0.3f, 0.9f, 0.5f);
        // The page overwrites the lightened colour. The button has to notice that this is not the
        // colour it wrote, take it as the new rest colour and lighten that; otherwise the end of
        // the hover would bring back the old one.
        image.Color = selected;
        host.Frame();
        Assert.Equal(selected.Lighten(TapButton.HoverLightening), image.Color);
        host.Scene.Input.SetHoverPointer(null);
        host.Frame();
        Assert.Equal(selected, image.Color);
    }
}
