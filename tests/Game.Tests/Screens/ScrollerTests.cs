/*
 * Checks paging, gliding, travel limits, dots, taps and the wheel by comparing content positions
 * with figures worked out by hand. A test builds a Rig, which makes a headless host, a scroller
 * and a tappable element, and then calls Create to give the scroller its pages and element sizes.
 * Down, Moves and Up act on the finger and run host frames, so a test reads state that a frame has
 * already updated. The rig does not store the finger's position: Moves returns it, and the test
 * hands it to the next Moves or Up.
 */
using System.Numerics;
using Pairline.Engine;
using Pairline.Game.Screens;
using Pairline.Game.Templates;

namespace Pairline.Game.Tests.Screens;

/// <summary>
/// The scroller driven through the engine's own pointer routing in the headless host: fingers go down,
/// move and lift on the canvas, and the router turns them into drag events.
/// </summary>
public class ScrollerTests
{
    /// <summary>
    /// Length of a host frame in seconds. It turns a speed into a largest step: 2000 units a second
    /// is about 33.3 units a frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A scroller area of <paramref name="size"/> centred on the canvas, with one tappable element at its centre.</summary>
    private sealed class Rig
    {
        public Rig(ScrollerSettings settings, Vector2 size)
        {
            Host = new HeadlessHost();
            Scroller = ScrollerTemplate.Build(Host.Scene.Canvas, "Area", Vector2.Zero, size, settings, new Vector2(0.5f, 0.5f), "Content");
            var element = Look.Child(Scroller.ScrollElementsContainer!, "Element", Vector2.Zero, new Vector2(200, 200));
            element.AddComponent<TouchArea>();
            Element = element.AddComponent<TapProbe>();
            // The probe asks the scroller about drags when the finger lifts over it, so this has
            // to be set before the first lift or OnPointerUp would throw on null.
            Element.Scroller = Scroller;
            Host.Frame();
        }

        public HeadlessHost Host { get; }
        public Scroller Scroller { get; }
        public TapProbe Element { get; }
        public Vector2 Centre => Host.Scene.CanvasSize / 2;
        public Vector2 Position => Scroller.GetContentPosition();

        public void Down(Vector2 at)
        {
            Host.Down(at);
            Host.Frame();
        }

        /// <summary>Moves the held finger by the given steps, one frame each.</summary>
        public Vector2 Moves(Vector2 from, params Vector2[] steps)
        {
            var p = from;
            foreach (var s in steps)
            {
                p += s;
                Host.Move(p);
                Host.Frame();
            }
            // The caller moves on or lifts from this point; going back to the old one would add a
            // jump to the drag.
            return p;
        }

        public void Up(Vector2 at)
        {
            Host.Up(at);
            Host.Frame();
        }
    }

    /// <summary>Counts lifts over itself that are taps, as the list elements of the pages do.</summary>
    private sealed class TapProbe : Component, IPointerDownHandler, IPointerUpHandler
    {
        public Scroller Scroller = null!;
        public int Taps;

        public bool OnPointerDown(PointerEvent e) => true;

        /// <summary>
        /// On a lift that ends a drag the scroller's flag is still set at this moment, but it is
        /// cleared by the end of the same frame. Reading it later would count the drag as a tap.
        /// </summary>
        public bool OnPointerUp(PointerEvent e)
        {
            if (e.IsOver(GameObject) && !Scroller.GetIsDraged())
            {
                Taps++;
            }
            return true;
        }
    }

    /// <summary>
    /// UsePoints is set here, so the tests that look at dots use these settings.
    /// </summary>
    private static readonly ScrollerSettings PagedX = new(Horizontal: true, Vertical: false, Paged: true, Free: false, UsePoints: true);
    private static readonly ScrollerSettings FreeX = new(Horizontal: true, Vertical: false, Paged: false, Free: true);
    private static readonly ScrollerSettings FreeY = new(Horizontal: false, Vertical: true, Paged: false, Free: true);

    /// <summary>Three pages of 1000 x 600 (three elements, one per page).</summary>
    private static Rig ThreePages()
    {
        var rig = new Rig(PagedX, new Vector2(1000, 600));
        // The arguments are start page, page count, area width and height, element count, columns,
        // rows, element width and height, then horizontal and vertical spacing. With these pages
        // the content rests at 0, -1000 or -2000.
        rig.Scroller.Create(0, 3, 1000, 600, 3, 1, 1, 1000, 600, 0, 0);
        return rig;
    }

    [Fact]
    public void NothingMovesUntilTheFingerHasTravelledMoreThanFifteenUnits()
    {
        var rig = ThreePages();
        var p = rig.Centre + new Vector2(300, 0);
        rig.Down(p);
        // Exactly 15 units do not start a drag. The next step brings the travel to 20, but just
        // its own 5 units reach the content.
        p = rig.Moves(p, new Vector2(-15, 0));
        Assert.Equal(0, rig.Position.X);
        Assert.False(rig.Scroller.GetIsDraged());

        // The movement before the threshold is never applied afterwards.
        p = rig.Moves(p, new Vector2(-5, 0));
        Assert.Equal(-5, rig.Position.X);
        Assert.True(rig.Scroller.GetIsDraged());
        // The 3 units of vertical movement are dropped because these settings scroll horizontally.
        rig.Moves(p, new Vector2(-40, 3));
        Assert.Equal(-45, rig.Position.X);
        Assert.Equal(0, rig.Position.Y);
    }

    [Theory]
    // total drag from page 0, the page while the finger is down, where the content comes to rest
    [InlineData(-251, 1, -1000)]
    [InlineData(-249, 0, 0)]
    [InlineData(-900, 1, -1000)] // at most one page per drag
    [InlineData(400, 0, 0)] // never right of page 0
    public void APagedDragTurnsAtMostOnePageAndSnapsExactlyOntoIt(float total, int pageWhileDown, float rest)
    {
        var rig = ThreePages();
        var p = rig.Centre + new Vector2(total < 0 ? 400 : -400, 0);
        rig.Down(p);
        var sign = MathF.Sign(total);
        // The first 20 units pass the threshold in a single step and so count in full: -20 and
        // -231 put the content at exactly -251. A quarter of the 1000-wide page is 250, so 251
        // units turn the page and 249 do not.
        p = rig.Moves(p, new Vector2(20 * sign, 0), new Vector2(total - 20 * sign, 0));
        Assert.Equal(pageWhileDown, rig.Scroller.GetCurrentPage());
        Assert.Equal(total < 0 ? total : 0, rig.Position.X);
        rig.Up(p);

        // 2000 units a second: never more than 2000 / 60 in a frame, and it stops exactly on the page.
        var frames = 1;
        // Up has already run one frame of the snap, so the count starts at 1 and steps are
        // measured from here.
        var last = rig.Position.X;
        // The longest case has 1000 - 251 = 749 units left, about 23 frames. The limit of 200 ends
        // the loop if the snap does not finish, and the isAnim check below then fails.
        while (rig.Scroller.isAnim && frames < 200)
        {
            rig.Host.Frame();
            Assert.True(MathF.Abs(rig.Position.X - last) <= 2000 * Frame + 0.01f);
            last = rig.Position.X;
            frames++;
        }
        Assert.Equal(rest, rig.Position.X);
        Assert.False(rig.Scroller.isAnim);
        Assert.Equal(pageWhileDown, rig.Scroller.GetCurrentPage());
    }

    [Fact]
    public void TheContentCannotBeDraggedPastTheLastPage()
    {
        var rig = ThreePages();
        rig.Scroller.currentPage = 2;
        // Puts the content on currentPage at once. A snap from 0 to -2000 would take 60 frames,
        // far more than this test runs.
        rig.Scroller.ForseAnim();
        var p = rig.Centre + new Vector2(300, 0);
        rig.Down(p);
        rig.Moves(p, new Vector2(-20, 0), new Vector2(-500, 0));
        Assert.Equal(-2000, rig.Position.X);
        Assert.Equal(2, rig.Scroller.GetCurrentPage());
    }

    [Fact]
    public void MovingBackUnderAQuarterPageReturnsToTheStartPage()
    {
        var rig = ThreePages();
        var p = rig.Centre + new Vector2(300, 0);
        rig.Down(p);
        p = rig.Moves(p, new Vector2(-20, 0), new Vector2(-300, 0));
        Assert.Equal(1, rig.Scroller.GetCurrentPage());
        Assert.True(rig.Scroller.scrollPoints[1].Children[1].ActiveSelf);
        // The content goes from -320 back to -120, which is less than 250 from the page where the
        // drag began, so page 0 is current again while the finger is still down. The dots follow
        // at once: child 0 is the unlit picture and child 1 the lit one.
        rig.Moves(p, new Vector2(200, 0));
        Assert.Equal(0, rig.Scroller.GetCurrentPage());
        Assert.True(rig.Scroller.scrollPoints[0].Children[1].ActiveSelf);
        Assert.False(rig.Scroller.scrollPoints[1].Children[1].ActiveSelf);
        Assert.True(rig.Scroller.scrollPoints[1].Children[0].ActiveSelf);
    }

    [Fact]
    public void AFreeReleaseGlidesLosingTenUnitsASecondEveryFrameAndStopsAfterThirtyFrames()
    {
        // Eight elements 225 wide with spacing 80: 2440 in all, 1360 of travel in an area 1080 wide.
        var rig = new Rig(FreeX, new Vector2(1080, 300));
        rig.Scroller.Create(0, 1, 1080, 300, 8, 8, 1, 225, 135, 80, 0);
        // Spacing is counted after the last element too: 8 * (225 + 80) = 2440. Counting just the
        // seven gaps would give 2360.
        Assert.Equal(1360, rig.Scroller.widthElementsMinusWidthContainer);
        var p = rig.Centre + new Vector2(300, 0);
        rig.Down(p);
        p = rig.Moves(p, new Vector2(-20, 0), new Vector2(-480, 0), new Vector2(-30, 0));
        Assert.Equal(-530, rig.Position.X);
        rig.Up(p);
        Assert.Equal(-290, rig.Scroller.endDeltaX); // the up frame ran the first step at 300
        // The frame inside Up was the first of the thirty. These 28 bring the count to 29 and
        // leave one last step at 10 units a second.
        for (var frame = 2; frame <= 29; frame++)
        {
            rig.Host.Frame();
        }
        Assert.True(rig.Scroller.isAnim);
        rig.Host.Frame();
        Assert.False(rig.Scroller.isAnim);
        // 300 + 290 + ... + 10 units a second, each for one frame.
        Assert.Equal(-530 - 4650f / 60, rig.Position.X, 2);
        // Further frames must not move content that has come to rest.
        rig.Host.Frames(5);
        Assert.Equal(-530 - 4650f / 60, rig.Position.X, 2);
    }

    [Fact]
    public void AGlideStopsAtTheEndOfTheTravel()
    {
        var rig = new Rig(FreeY, new Vector2(1000, 1000));
        rig.Scroller.Create(0, 1, 1000, 1000, 5, 1, 5, 1020, 210, 0, 40);
        // 5 * (210 + 40) = 1250, less the area's 1000. A vertical list moves from 0 up to this
        // value, while a horizontal one moves from 0 down to the negative of its travel.
        Assert.Equal(250, rig.Scroller.heightElementsMinusHeightContainer);
        var p = rig.Centre + new Vector2(0, -300);
        rig.Down(p);
        p = rig.Moves(p, new Vector2(0, 20), new Vector2(0, 200), new Vector2(0, 25));
        Assert.Equal(245, rig.Position.Y);
        rig.Up(p);
        // After the drag 5 units of travel are left. The glide meets the end within these frames,
        // and that clears isAnim long before a thirty-frame glide would have run down.
        rig.Host.Frames(10);
        Assert.Equal(250, rig.Position.Y);
        Assert.False(rig.Scroller.isAnim);
    }

    [Theory]
    [InlineData(1080f, true)]
    [InlineData(2440f, false)]
    [InlineData(3000f, false)]
    public void ContentThatFitsIsIgnored(float areaWidth, bool working)
    {
        var rig = new Rig(FreeX, new Vector2(areaWidth, 300));
        rig.Scroller.Create(0, 1, areaWidth, 300, 8, 8, 1, 225, 135, 80, 0);
        // The content is 2440 wide, so an area of exactly 2440 already counts as fitting and the
        // scroller does not react to the finger.
        Assert.Equal(working, rig.Scroller.isWorking);
        var p = rig.Centre + new Vector2(100, 0);
        rig.Down(p);
        rig.Moves(p, new Vector2(-100, 0));
        Assert.Equal(working ? -100 : 0, rig.Position.X);
    }

    [Fact]
    public void AnEmptyScrollerMakesNoDotsAndKeepsItsContent()
    {
        var rig = ThreePages();
        // ThreePages has made three dots, so this also shows that rebuilding with zero pages
        // removes the old ones.
        rig.Scroller.ReCreate(0, 0, 1000, 600, 0, 1, 1, 210, 210, 0, 0);
        rig.Host.Frame();
        Assert.Empty(rig.Scroller.scrollPoints);
        Assert.Empty(rig.Scroller.ScrollPointsContainer!.Children);
    }

    [Fact]
    public void DotsAreCentredAndSpacedByTwiceTheirWidth()
    {
        var rig = new Rig(PagedX, new Vector2(1000, 600));
        rig.Scroller.Create(2, 4, 1000, 600, 4, 1, 1, 1000, 600, 0, 0);
        // The template's dot; a 20-wide dot gives the figures further down.
        var b = (int)ScrollerTemplate.PointSize;
        // Four dots and three gaps of width b span 7b, so the first centre lies at b/2 - 7b/2 and
        // the others follow at steps of 2b. For b = 20 that is 10 - 70 = -60, then -20, 20 and 60.
        Assert.Equal(new float[] { b / 2 - b * 7 / 2, b / 2 - b * 7 / 2 + 2 * b, b / 2 - b * 7 / 2 + 4 * b, b / 2 - b * 7 / 2 + 6 * b },
            rig.Scroller.scrollPoints.Select(d => d.LocalPosition.X));
        Assert.Equal(-2000, rig.Position.X);
        Assert.Equal(new[] { false, false, true, false }, rig.Scroller.scrollPoints.Select(d => d.Children[1].ActiveSelf));

        var twenty = new Template("Dot20", root =>
        {
            root.AddComponent<RectTransform>().Size = new Vector2(20, 20);
            // The order matters: the scroller's dots are read with the unlit picture as child 0
            // and the lit one as child 1.
            root.Scene.CreateObject("Off", root);
            root.Scene.CreateObject("On", root);
        });
        rig.Scroller.ScrollPoint_template = twenty;
        rig.Scroller.ReCreate(0, 4, 1000, 600, 4, 1, 1, 1000, 600, 0, 0);
        Assert.Equal(new float[] { -60, -20, 20, 60 }, rig.Scroller.scrollPoints.Select(d => d.LocalPosition.X));
        // scrollPoints holds the new dots straight after ReCreate, but the container's children
        // are counted after a frame has passed.
        rig.Host.Frame();
        Assert.Equal(4, rig.Scroller.ScrollPointsContainer!.Children.Count);
    }

    [Fact]
    public void ALiftThatEndsADragIsNotATapOnTheElementUnderIt()
    {
        var rig = ThreePages();
        rig.Host.Tap(rig.Centre);
        Assert.Equal(1, rig.Element.Taps);

        // Out and back: the finger ends over the element it pressed.
        rig.Down(rig.Centre);
        // The net movement is zero, yet the drag flag stays set once the threshold has been
        // passed, so the probe rejects the lift.
        var p = rig.Moves(rig.Centre, new Vector2(-30, 0), new Vector2(30, 0));
        rig.Up(p);
        Assert.Equal(1, rig.Element.Taps);
        Assert.False(rig.Scroller.GetIsDraged());

        // Under the scroller's threshold the lift is still a tap.
        rig.Down(rig.Centre);
        p = rig.Moves(rig.Centre, new Vector2(-12, 0));
        rig.Up(p);
        Assert.Equal(2, rig.Element.Taps);
    }

    [Fact]
    public void TheWheelTurnsPagesOfAPagedListAndMovesAFreeOne()
    {
        var rig = ThreePages();
        rig.Host.Scroll(rig.Centre, -1);
        // A page turn covers 1000 units at 2000 a second, which is 30 frames, so 40 leave time to
        // come to rest.
        rig.Host.Frames(40);
        Assert.Equal(1, rig.Scroller.GetCurrentPage());
        Assert.Equal(-1000, rig.Position.X);
        rig.Host.Scroll(rig.Centre, 1);
        // The first notch goes back to page 0, and the second must not go beyond it.
        rig.Host.Scroll(rig.Centre, 1);
        rig.Host.Frames(40);
        Assert.Equal(0, rig.Position.X);

        var free = new Rig(FreeY, new Vector2(1000, 1000));
        free.Scroller.Create(0, 1, 1000, 1000, 5, 1, 5, 1020, 210, 0, 40);
        free.Host.Scroll(free.Centre, -1);
        free.Host.Frame();
        Assert.Equal(Scroller.WheelStep, free.Position.Y);
        // Five more notches take the list to the end of its travel, 5 * 250 - 1000 = 250, where it
        // has to stop.
        free.Host.Scroll(free.Centre, -5);
        free.Host.Frame();
        Assert.Equal(250, free.Position.Y);
    }
}
