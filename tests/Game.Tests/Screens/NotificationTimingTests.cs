/*
 * Checks how a toast moves, how long it rests, how it stacks and when its callback runs, on a
 * headless host that advances one millisecond per frame. A test builds a Fixture, takes one toast
 * from the manager by kind, calls Show, and steps frames through RunUntil until a flag flips. Two
 * flags serve as time marks: isActived turns true when the toast comes to rest, and isHideing
 * holds while it slides out. Differences between the scene times RunUntil returns are compared
 * with distance divided by speed, within 0.005 s, which is five frames.
 */
using System.Numerics;
using Pairline.Engine;
using Pairline.Game.Screens;
using Pairline.Game.Templates;

namespace Pairline.Game.Tests.Screens;

/// <summary>The motion of one toast, followed in small frames.</summary>
public class NotificationTimingTests
{
    /// <summary>
    /// Seconds per frame. A coarser step would blur the turning points and use up the 0.005 s
    /// tolerance of the time checks.
    /// </summary>
    private const float Dt = 0.001f;

    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new(step: Dt);
        public readonly Notifications Manager;

        /// <summary>
        /// Puts the toast layer on the canvas and runs one frame, so a test starts with the manager
        /// in a scene that has already ticked once.
        /// </summary>
        public Fixture()
        {
            var root = Host.Scene.Instantiate(NotificationsTemplate.Create(), Host.Scene.Canvas);
            Manager = root.GetComponent<Notifications>()!;
            Host.Frame();
        }

        public Notification Toast(string kind) => Manager.GetNotification(kind)!;

        /// <summary>Runs frames until the condition holds; returns the scene time then.</summary>
        public double RunUntil(Func<bool> condition, double limit = 10)
        {
            // The limit is scene time, not wall time: 10 s is about 10,000 frames of this host. A
            // condition that never comes true fails the test here instead of looping forever. The
            // condition is tested before the first frame, so one that already holds returns the
            // current time with no frame run.
            var end = Host.Scene.Time + limit;
            while (!condition())
            {
                Assert.True(Host.Scene.Time < end, "condition not reached in time");
                Host.Frame();
            }
            return Host.Scene.Time;
        }
    }

    /// <summary>
    /// The start height differs by kind, so the expected times do too: from 70 the way in takes 312
    /// / 2000 + 0.0375 = 0.1935 s, from 105 it takes 347 / 2000 + 0.0375 = 0.211 s.
    /// </summary>
    [Theory]
    [InlineData("NoFilled", 70f)]
    [InlineData("NoInternet", 70f)]
    [InlineData("AchievementsStar", 105f)]
    [InlineData("AchievementsUniq", 105f)]
    public void AToastLeftAloneOvershootsRestsThreeSecondsAndSlidesBack(string kind, float startY)
    {
        var f = new Fixture();
        var toast = f.Toast(kind);
        Assert.Equal(startY, toast.Position.Y);
        var t0 = f.Host.Scene.Time;
        toast.Show();

        // The condition doubles as a probe: it runs once per frame, so it records the lowest point
        // on the way as well as testing for rest. The final position alone would not show the
        // overshoot.
        var lowest = float.MaxValue;
        var atRest = f.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, toast.Position.Y);
            return toast.isActived;
        });
        Assert.Equal(-242f, lowest);
        Assert.Equal(-192f, toast.Position.Y);
        // Down 2000 units/s to -242, back up at 2000/1.5 units/s to -192.
        Assert.Equal((startY + 242) / 2000 + 50 / (2000 / 1.5), atRest - t0, 0.005);

        var leaves = f.RunUntil(() => toast.isHideing);
        Assert.Equal(3.0, leaves - atRest, 0.005);

        var hidden = f.RunUntil(() => !toast.isHideing);
        Assert.Equal(startY, toast.Position.Y);
        // The way out is one straight run at 4000 units/s with no overshoot: 262 / 4000 = 0.0655 s
        // from rest to 70, and 297 / 4000 = 0.07425 s to 105.
        Assert.Equal((startY + 192) / 4000, hidden - leaves, 0.005);
        Assert.False(toast.IsOnScreen);
    }

    [Fact]
    public void AToastRestingWhileTheWindowRestsStillLeavesAfterThreeSecondsAndSlidesInFrames()
    {
        var f = new Fixture();
        var toast = f.Toast("NoInternet");
        toast.Show();
        var atRest = f.RunUntil(() => toast.isActived);
        // Nothing passes while it moves; at rest, all but the last frame of its stay passes without frames.
        f.Host.Frame();
        f.Host.Frame();
        // Of the 3 s stay, two frames were just run and one is kept for the moment of leaving,
        // which gives 3.0 - 0.003 = 2.997 s to skip.
        Assert.Equal(3.0 - 3 * Dt, f.Host.Rest(), 4);
        Assert.True(toast.isActived);
        var leaves = f.RunUntil(() => toast.isHideing);
        Assert.Equal(3.0, leaves - atRest, 0.005);
        // While the toast slides out there is nothing to skip, because its position has to be
        // stepped frame by frame.
        Assert.Equal(0, f.Host.Rest());
        var hidden = f.RunUntil(() => !toast.isHideing);
        Assert.Equal((70f + 192) / 4000, hidden - leaves, 0.005);
        f.Host.Frame();
        // Once hidden, the toast must leave no wake time behind, or an idle window would keep
        // being woken for it.
        Assert.Equal(Component.Never, f.Host.Scene.NextWakeTime());
    }

    [Fact]
    public void ShowingARestingToastAgainShakesItFiveTurnsAndRestartsItsThreeSeconds()
    {
        var f = new Fixture();
        var toast = f.Toast("NoInternet");
        toast.Show();
        f.RunUntil(() => toast.isActived);
        f.Host.Seconds(1);
        var second = f.Host.Scene.Time;
        toast.Show();

        // Collects the X at which the sideways motion reverses. The previous frame's X is stored,
        // since the reversal is seen one frame after the extreme. Frames without sideways movement
        // leave the direction as it was, so a pause does not count as a turn.
        var turns = new List<float>();
        var lastX = 0f;
        var direction = 0;
        var shakeEnd = f.RunUntil(() =>
        {
            var x = toast.Position.X;
            Assert.Equal(-192f, toast.Position.Y);
            var d = Math.Sign(x - lastX);
            if (d != 0 && direction != 0 && d != direction)
            {
                turns.Add(lastX);
            }
            if (d != 0)
            {
                direction = d;
            }
            lastX = x;
            // X is also 0 before the shake begins, so the time guard keeps the condition from
            // holding in the first two frames after the second Show.
            return !toast.isShowing && toast.Position.X == 0 && f.Host.Scene.Time > second + Dt * 2;
        });
        Assert.Equal(new[] { -15f, 15f, -15f, 15f, -15f }, turns);
        // 15 + 4 x 30 + 15 units at 2000 / 3 units per second.
        Assert.Equal(150 / (2000 / 3.0), shakeEnd - second, 0.005);

        // The new three seconds count from the second Show, not from the end of the shake, so the
        // 0.225 s of shaking is part of the stay.
        var leaves = f.RunUntil(() => toast.isHideing);
        Assert.Equal(3.0, leaves - second, 0.005);
    }

    /// <summary>
    /// After 0.1 s the toast is still on its way down, as the first leg from 70 takes 0.156 s. The
    /// second Show must therefore neither extend the stay nor leave the toast off centre.
    /// </summary>
    [Fact]
    public void ShowingAToastWhileItSlidesInDoesNotRestartItsTime()
    {
        var f = new Fixture();
        var toast = f.Toast("NoFilled");
        toast.Show();
        f.Host.Seconds(0.1);
        toast.Show();
        var atRest = f.RunUntil(() => toast.isActived);
        var leaves = f.RunUntil(() => toast.isHideing);
        Assert.Equal(3.0, leaves - atRest, 0.005);
        Assert.Equal(0f, toast.Position.X);
    }

    [Fact]
    public void AToastSlidingOutTurnsBackWhenShown()
    {
        var f = new Fixture();
        var toast = f.Toast("Save");
        toast.Show();
        f.RunUntil(() => toast.isActived);
        toast.HideAnim();
        // At 4000 units/s, 0.02 s covers about 80 units, which puts the toast near -112: clearly
        // off its rest, yet not hidden. The range check confirms this before the toast is shown
        // again.
        f.Host.Seconds(0.02);
        var y = toast.Position.Y;
        Assert.InRange(y, -192f + 1, 69f);
        toast.Show();
        var lowest = float.MaxValue;
        f.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, toast.Position.Y);
            return toast.isActived;
        });
        // Turning back runs the full entry with its overshoot, rather than stopping at -192
        // directly.
        Assert.Equal(-242f, lowest);
    }

    [Fact]
    public void SlidingOutToastsThatAreNotThereDoesNotPushTheOneComingInDownTheStack()
    {
        var f = new Fixture();
        // As a page does when its tab opens: every toast but one is asked to slide out, none being on screen.
        f.Manager.HideAllAnimExcept(["NoInternet"]);
        var toast = f.Toast("NoInternet");
        toast.Show();
        // Tracks the largest shift over the whole entry, because a shift that is gone again by the
        // time of rest would escape a check at the end.
        var deepest = 0f;
        f.RunUntil(() =>
        {
            deepest = MathF.Max(deepest, toast.StackShift);
            return toast.isActived;
        });
        Assert.Equal(0f, deepest);
        Assert.Equal(["NoInternet"], f.Manager.GetKindsOnScreen());
    }

    /// <summary>
    /// Counts presses and releases. The increment comes before the comparison, so each handler
    /// returns true from its first event on.
    /// </summary>
    private sealed class Beneath : Component, IPointerDownHandler, IPointerUpHandler
    {
        public int Downs, Ups;
        public bool OnPointerDown(PointerEvent e) => ++Downs > 0;
        public bool OnPointerUp(PointerEvent e) => ++Ups > 0;
    }

    [Fact]
    public void ATapOnAToastReachesTheControlItCoversAndTheToastStays()
    {
        var f = new Fixture();
        var toast = f.Toast("NoInternet");
        toast.Show();
        f.RunUntil(() => toast.isActived);
        var centre = f.Host.CenterOf(toast.GameObject.Name)!.Value;
        // A control on a page layer behind the toast layer, right under the toast.
        var control = f.Host.Scene.CreateObject("Control", f.Host.Scene.Canvas);
        // The tap point has its origin at a corner and the control's position is relative to the
        // canvas middle, so half of 1080 x 1920 is taken off: a centre at (540, 960) would give
        // (0, 0).
        control.LocalPosition = new Vector3(centre.X - 540, centre.Y - 960, 1);
        control.AddComponent<RectTransform>().Size = new Vector2(200, 100);
        control.AddComponent<TouchArea>();
        var beneath = control.AddComponent<Beneath>();
        f.Host.Frame();

        f.Host.Tap(centre);
        Assert.Equal((1, 1), (beneath.Downs, beneath.Ups));
        Assert.True(toast.isActived);
    }

    /// <summary>
    /// The callback is set once and runs three times, so running does not use it up. The last run
    /// comes from Hide, which acts at once, without a frame in between.
    /// </summary>
    [Fact]
    public void CallbacksRunAtEveryEndOfASlideOutAndAtRemovalUntilReplaced()
    {
        var f = new Fixture();
        var toast = f.Toast("AchievementsTime");
        var runs = 0;
        toast.SetCallback(() => runs++);
        toast.Show();
        f.RunUntil(() => toast.isActived);
        toast.HideAnim();
        f.RunUntil(() => !toast.isHideing);
        Assert.Equal(1, runs);

        // Hidden for a while: an animated hide takes one slide-out step and runs the callback again.
        f.Host.Seconds(1);
        f.Manager.HideAllAnim();
        f.Host.Frame();
        Assert.Equal(2, runs);
        Assert.Equal(105f, toast.Position.Y);

        toast.Hide();
        Assert.Equal(3, runs);
        Assert.Equal(new Vector2(0, 105), toast.Position);
    }
}
