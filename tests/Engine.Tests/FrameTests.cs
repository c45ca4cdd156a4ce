/*
 * Checks the frame loop of a headless scene by running whole frames and comparing what components
 * recorded with the expected order or count. Each test builds its own HeadlessHost, adds
 * components whose steps append to a list or raise a counter, and then runs frames. Touches, keys,
 * posted work and destroy requests made between frames take effect inside the next Frame call, so
 * the asserts on them come after it. The nested components add what the shared Hooks lacks: input
 * handlers, and an update that switches itself on and off. The two iterators are run as
 * coroutines.
 */
using System.Collections;
using System.Numerics;

namespace Pairline.Engine.Tests;

/// <summary>The frame loop: its order, the creation step and the end-of-frame destroy.</summary>
public class FrameTests
{
    /// <summary>
    /// Routes a touch and a key press to the same action; with Down unset the event is still
    /// answered with true.
    /// </summary>
    private sealed class Clicker : Component, IPointerDownHandler, IKeyHandler
    {
        public Action? Down { get; set; }
        public bool OnPointerDown(PointerEvent e)
        {
            Down?.Invoke();
            return true;
        }

        public bool OnKey(string key)
        {
            Down?.Invoke();
            return true;
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update(float deltaTime) => Updates++;
    }

    [Fact]
    public void OnlyComponentsWithAnUpdateOfTheirOwnStayInTheFrameUpdates()
    {
        var host = new HeadlessHost();
        var o = host.Scene.CreateObject("O");
        var counter = o.AddComponent<Counter>();
        // Found by calling, not by reflection: the native build must see the same.
        var plain = o.AddComponent<TouchArea>();
        var hooks = o.AddComponent<Hooks>();
        // HasUpdate is read only after frames have run, because it is learned by calling. Hooks
        // counts as having an update even though OnUpdate is null here, since it overrides the
        // method. Three frames give Counter 3 updates, so its first frame already counts.
        host.Frames(3);
        Assert.Equal(3, counter.Updates);
        Assert.True(counter.HasUpdate);
        Assert.True(hooks.HasUpdate);
        Assert.False(plain.HasUpdate);
    }

    /// <summary>Updates only while it has work; the work comes through a key (input) or an earlier component's update.</summary>
    private sealed class Resting : Component, IKeyHandler
    {
        public int Updates;
        public int WorkLeft;

        /// <summary>
        /// Off from construction, so not even the first frame updates it.
        /// </summary>
        public Resting() => Updating = false;

        /// <summary>
        /// Replaces any work left instead of adding to it. Pass at least 1: the countdown
        /// decrements before it compares, so 0 would step to -1 and miss the stop.
        /// </summary>
        public void Give(int frames)
        {
            WorkLeft = frames;
            Updating = true;
        }

        public bool OnKey(string key)
        {
            Give(2);
            return true;
        }

        protected override void Update(float deltaTime)
        {
            Updates++;
            // After Give(2) the first update leaves 1 and stays on; the second leaves 0 and
            // switches the updates off.
            if (--WorkLeft == 0)
            {
                Updating = false;
            }
        }
    }

    private sealed class Waker : Component
    {
        public Resting? Target;
        protected override void Update(float deltaTime)
        {
            Target?.Give(1);
            // Makes the gift a single one; a target kept here would be refilled at every update
            // and never come to rest.
            Target = null;
        }
    }

    [Fact]
    public void ComponentThatTurnsItsUpdateOffCostsNoFrameUntilWorkComes()
    {
        var host = new HeadlessHost();
        var waker = host.Scene.CreateObject("W").AddComponent<Waker>();
        var resting = host.Scene.CreateObject("R").AddComponent<Resting>();
        host.Frames(3);
        Assert.Equal(0, resting.Updates);

        // Work given in the input phase is done in the same frame's update phase, and it stops when done.
        host.Key("Space");
        host.Frame();
        Assert.Equal(1, resting.Updates);
        // Only one unit of work is left, so three frames raise the count from 1 to 2 and no
        // further.
        host.Frames(3);
        Assert.Equal(2, resting.Updates);

        // Given during the update phase, by a component updated before it or not, it counts from the next frame.
        waker.Target = resting;
        host.Frame();
        Assert.Equal(2, resting.Updates);
        // Give(1) pays for one update: the first of these frames uses it and the second adds
        // nothing.
        host.Frames(2);
        Assert.Equal(3, resting.Updates);
    }

    [Fact]
    public void OneFrameRunsItsPhasesInOrder()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var log = new List<string>();
        // Reads the phase at the moment of the call, so each entry proves where in the frame its
        // step ran.
        void Note(string what) => log.Add($"{what}@{scene.Phase}");

        var board = Fixtures.Board(scene);
        var button = Fixtures.Box(board, "Button", 100, 100, 50, 50);
        button.AddComponent<TouchArea>();
        button.AddComponent<Clicker>().Down = () => Note("input");
        var doomed = scene.CreateObject("Doomed", board);
        doomed.AddComponent<Hooks>().OnDestroyed = () => Note("destroy");
        var waiter = scene.CreateObject("Waiter", board).AddComponent<Hooks>();
        var animated = scene.CreateObject("Animated", board);
        var animator = animated.AddComponent<Animator>();
        animator.AddState("Pulse", 0).OnStart(() => Note("animation"));
        var updater = scene.CreateObject("Updater", board).AddComponent<Hooks>();
        // Gives the setup a frame of its own, so that the creation steps of these objects are over
        // before the measured frame.
        host.Frame();

        // Everything below is due in the next frame.
        scene.Post(() => Note("posted"));
        host.Down(new Vector2(100, 100));
        scene.CreateObject("Fresh", board).AddComponent<Hooks>().OnStart = () => Note("start");
        waiter.StartCoroutine(WaitOneFrame(() => Note("wait")));
        animator.Play("Pulse");
        scene.Destroy(doomed);
        updater.OnUpdate = _ =>
        {
            // The log holds three entries (posted, input, start) when this runs, so it notes the
            // fourth; after that the guard stops a second note and a second Late object.
            if (log.Count < 4)
            {
                Note("update");
                scene.CreateObject("Late", board).AddComponent<Hooks>().OnStart = () => Note("late start");
            }
        };
        log.Clear();
        host.Frame();

        // The expected order is that of the phases, not of the calls above: the destroy was
        // requested before the update hook was even set, yet it comes after the update.
        Assert.Equal(new[]
        {
            "posted@Input", "input@Input", "start@Creation", "update@Update", "wait@Scheduler",
            "animation@Animation", "destroy@Destroy", "late start@LateCreation",
        }, log);
        Assert.Equal(FramePhase.Idle, scene.Phase);
    }

    private static IEnumerator WaitOneFrame(Action then)
    {
        // Splits the coroutine so that the action runs on resumption, which is what puts it in the
        // Scheduler phase.
        yield return null;
        then();
    }

    [Fact]
    public void WorkPostedByPostedWorkRunsInTheNextFrame()
    {
        var host = new HeadlessHost();
        var frames = new List<long>();
        host.Scene.Post(() =>
        {
            frames.Add(host.Scene.FrameCount);
            host.Scene.Post(() => frames.Add(host.Scene.FrameCount));
        });
        // The outer work runs in frame 1 and the inner in frame 2; the third frame shows that
        // neither runs again.
        host.Frames(3);
        Assert.Equal(new long[] { 1, 2 }, frames);
    }

    [Fact]
    public void CreationStepRunsAfterTheCreatingCallAndBeforeTheFirstFrame()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var log = new List<string>();
        var template = new Template("Page", root => root.AddComponent<Hooks>());
        int? seen = null;
        var parameter = 0;

        var page = scene.Instantiate(template, scene.Canvas);
        var hooks = page.GetComponent<Hooks>()!;
        // Can still be set after Instantiate has returned, because the creation step has not run
        // yet.
        hooks.OnStart = () =>
        {
            // Reads the captured variable when the step runs, so it sees 7 and not the 0 it held
            // at Instantiate.
            seen = parameter;
            log.Add("start");
            // Made during a creation step: started in the same pass, before any update.
            scene.CreateObject("Child", page).AddComponent<Hooks>().OnStart = () => log.Add("child start");
        };
        hooks.OnUpdate = _ => log.Add("update");
        parameter = 7; // set by the creator after the call returned
        Assert.Empty(log);

        scene.BuildDrawList(new DrawList()); // drawing runs no component code
        Assert.Empty(log);

        host.Frame();
        Assert.Equal(7, seen);
        Assert.Equal(new[] { "start", "child start", "update" }, log);
        host.Frame();
        Assert.Equal(new[] { "start", "child start", "update", "update" }, log);
    }

    [Fact]
    public void ObjectMadeLateInAFrameStartsBeforeItIsDrawnOrTouched()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var board = Fixtures.Board(scene);
        var log = new List<string>();
        var maker = scene.CreateObject("Maker", board).AddComponent<Hooks>();
        maker.OnUpdate = _ =>
        {
            // Cleared first so that only one object is made; the call already running still
            // finishes.
            maker.OnUpdate = null;
            var made = Fixtures.Box(board, "Made", 200, 200, 100, 100);
            made.AddComponent<TouchArea>();
            var text = made.AddComponent<Text>();
            var hooks = made.AddComponent<Hooks>();
            var clicker = made.AddComponent<Clicker>();
            // The handlers are set after the components were added but within the same update, in
            // time for the late creation step that follows.
            hooks.OnStart = () =>
            {
                log.Add("start");
                text.Content = "ready";
            };
            hooks.OnUpdate = _ => log.Add("update");
            clicker.Down = () => log.Add("down");
        };
        host.Frame();
        // No "update" yet: the object starts after this frame's update phase, so its first update
        // falls in the next frame, after the touch.
        Assert.Equal(new[] { "start" }, log);
        Assert.True(host.DrawList.HasText("ready"));

        host.Down(new Vector2(200, 200));
        host.Frame();
        Assert.Equal(new[] { "start", "down", "update" }, log);
    }

    [Fact]
    public void CreationStepWaitsWhileTheObjectIsInactive()
    {
        var host = new HeadlessHost();
        var o = host.Scene.CreateObject("Hidden", host.Scene.Canvas);
        o.SetActive(false);
        var starts = 0;
        o.AddComponent<Hooks>().OnStart = () => starts++;
        host.Frames(3);
        Assert.Equal(0, starts);
        o.SetActive(true);
        // Three frames with one start show that the step is not repeated once it has run.
        host.Frames(3);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void WaitingCreationStepsRunInCreationOrderOnceEveryHiddenAncestorIsShown()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var log = new List<string>();
        var outer = scene.CreateObject("Outer", scene.Canvas);
        var inner = scene.CreateObject("Inner", outer);
        var other = scene.CreateObject("Other", scene.Canvas);
        outer.SetActive(false);
        inner.SetActive(false);
        other.SetActive(false);
        // Components are added in the order inner, other, outer, while the objects were created as
        // Outer, Inner, Other; the starts follow the components.
        inner.AddComponent<Hooks>().OnStart = () => log.Add("inner");
        other.AddComponent<Hooks>().OnStart = () => log.Add("other");
        outer.AddComponent<Hooks>().OnStart = () => log.Add("outer");
        host.Frames(2);
        Assert.Empty(log);

        inner.SetActive(true); // still under the hidden outer object
        host.Frames(2);
        Assert.Empty(log);

        // Other is shown before Outer uncovers Inner, yet inner still starts first, so the order
        // of showing does not matter.
        other.SetActive(true);
        outer.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "inner", "other", "outer" }, log);

        // Moved from under a hidden object to a shown one: it starts though nothing was shown.
        var hidden = scene.CreateObject("Hidden", scene.Canvas);
        hidden.SetActive(false);
        var moved = scene.CreateObject("Moved", hidden);
        moved.AddComponent<Hooks>().OnStart = () => log.Add("moved");
        host.Frames(2);
        moved.SetParent(scene.Canvas);
        host.Frame();
        Assert.Equal("moved", log[^1]);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var board = Fixtures.Board(scene);
        var page = Fixtures.Box(board, "Page", 300, 300, 200, 200);
        page.AddComponent<TouchArea>();
        page.AddComponent<Text>().Content = "page";
        var child = scene.CreateObject("Child", page);
        var log = new List<string>();
        var pageHooks = page.AddComponent<Hooks>();
        pageHooks.OnDestroyed = () => log.Add($"page destroyed, exists={page.Exists}");
        child.AddComponent<Hooks>().OnDestroyed = () => log.Add("child destroyed");
        var updatesAfterDestroy = 0;
        var destroyed = false;
        pageHooks.OnUpdate = _ =>
        {
            // Counts only updates that come after the destroy request, which the touch makes
            // earlier in the same frame.
            if (destroyed)
            {
                updatesAfterDestroy++;
            }
        };
        var clicker = page.AddComponent<Clicker>();
        clicker.Down = () =>
        {
            scene.Destroy(page);
            destroyed = true;
            // The handler runs on and the page still counts as existing.
            log.Add($"after destroy: exists={page.Exists} destroying={page.IsDestroying} child destroying={child.IsDestroying} found={scene.Find("Page") != null}");
        };
        var resumed = 0;
        pageHooks.StartCoroutine(Forever(() => resumed++));
        host.Frame();

        host.Down(new Vector2(300, 300));
        // A baseline, because the coroutine has already stepped before the frame under test.
        var resumedBefore = resumed;
        host.Frame();

        // The child's callback comes before its parent's, and Exists has already turned false when
        // the page's own callback runs.
        Assert.Equal(new[]
        {
            "after destroy: exists=True destroying=True child destroying=True found=True",
            "child destroyed",
            "page destroyed, exists=False",
        }, log);
        Assert.Equal(1, updatesAfterDestroy); // its update still ran in that frame
        Assert.Equal(resumedBefore + 1, resumed); // and so did its coroutine
        Assert.False(page.Exists);
        Assert.False(child.Exists);
        Assert.Null(scene.Find("Page"));
        Assert.DoesNotContain(page, board.Children);
        Assert.Empty(host.DrawList.From(page));

        host.Frames(3);
        Assert.Equal(1, updatesAfterDestroy);
        Assert.Equal(resumedBefore + 1, resumed);
        Assert.Equal(3, log.Count); // destroyed once
    }

    private static IEnumerator Forever(Action step)
    {
        // Has no end of its own, so a count that stops rising shows that destroying the object
        // ended the coroutine.
        while (true)
        {
            step();
            yield return null;
        }
    }

    [Fact]
    public void ThrowingComponentIsLoggedAndTheFrameGoesOn()
    {
        var host = new HeadlessHost();
        host.Scene.ThrowOnComponentError = false;
        var lines = new List<string>();
        host.Scene.Log = lines.Add;
        host.Scene.CreateObject("Bad").AddComponent<Hooks>().OnUpdate = _ => throw new InvalidOperationException("boom");
        var updates = 0;
        host.Scene.CreateObject("Good").AddComponent<Hooks>().OnUpdate = _ => updates++;
        host.Frames(2);
        Assert.Equal(2, updates);
        // One line per frame: the failing component stays in the updates and throws again in the
        // second frame.
        Assert.Equal(2, lines.Count);
        Assert.Contains("update of Hooks on Bad failed", lines[0]);

        host.Scene.ThrowOnComponentError = true;
        // Assert.Throws accepts only the exact type, so the component's exception must leave Frame
        // unwrapped.
        Assert.Throws<InvalidOperationException>(host.Frame);
    }
}
