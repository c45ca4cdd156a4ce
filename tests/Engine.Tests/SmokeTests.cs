/*
 * Runs one button through the whole engine: start, a tap by name, drawn text and a coroutine with
 * two waits. A component on the button logs what reaches it, and the test reads that log between
 * steps, so the order of the calls matters.
 */
using System.Collections;
using System.Numerics;
using Pairline.Engine;

namespace Pairline.Engine.Tests;

public class SmokeTests
{
    private sealed class Counter : Component, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Log { get; } = new();
        protected override void Start() => Log.Add("start");
        public bool OnPointerDown(PointerEvent e) { Log.Add("down"); return true; }
        public bool OnPointerUp(PointerEvent e) { Log.Add(e.IsOver(GameObject) ? "up-over" : "up-out"); return true; }

        public IEnumerator Waits()
        {
            yield return null;
            Log.Add("frame");
            yield return new WaitForSeconds(0.5f);
            Log.Add("half");
        }
    }

    [Fact]
    public void TapAndCoroutineRoundTrip()
    {
        var host = new HeadlessHost();
        var o = host.Scene.CreateObject("Btn", host.Scene.Canvas);
        var rt = o.AddComponent<RectTransform>();
        rt.Size = new Vector2(200, 100);
        o.AddComponent<Image>();
        o.AddComponent<TouchArea>();
        var t = o.AddComponent<Text>();
        t.Content = "Hello";
        var c = o.AddComponent<Counter>();
        host.Frame();
        Assert.Equal(new[] { "start" }, c.Log);
        Assert.True(host.Tap("Btn"));
        Assert.Equal(new[] { "start", "down", "up-over" }, c.Log);
        Assert.True(host.DrawList.HasText("Hello"));
        c.StartCoroutine(c.Waits());
        // This frame ends the null wait and begins the half second. After 0.45 seconds more "half"
        // must still be missing; a further 0.1 makes 0.55 and must bring it.
        host.Frame();
        Assert.Contains("frame", c.Log);
        host.Seconds(0.45);
        Assert.DoesNotContain("half", c.Log);
        host.Seconds(0.1);
        Assert.Contains("half", c.Log);
    }
}
