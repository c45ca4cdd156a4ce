/*
 * Tests the simulated video ads on a headless host, by the calls that a listener receives. Make
 * wires a host, a fake network, the ads service and a Recorder together, with a video ready after
 * 1 second and 2 seconds long. The tests then advance the host's time in steps just short of or
 * just past those limits, and mostly compare the last recorded line.
 */
using System.Numerics;
using Pairline.Desktop.Services;
using Pairline.Engine;
using Pairline.Game.Platform;

namespace Pairline.Desktop.Tests;

public class AdvertisingTests
{
    /// <summary>
    /// Turns each callback into one line of text, so a test can check kind, placement and result,
    /// and their order, with a string comparison.
    /// </summary>
    private sealed class Recorder : IAdsListener
    {
        public List<string> Calls { get; } = new();
        public void OnAdsReady(string placementId) => Calls.Add("ready " + placementId);
        public void OnAdsStarted(string placementId) => Calls.Add("started " + placementId);
        public void OnAdsError(string message) => Calls.Add("error " + message);
        public void OnAdsFinished(string placementId, AdsShowResult result) => Calls.Add($"finished {placementId} {result}");
    }

    /// <summary>Counts taps that reach the game behind the video.</summary>
    private sealed class Behind : Component, IPointerDownHandler
    {
        public int Downs { get; private set; }

        public bool OnPointerDown(PointerEvent e)
        {
            Downs++;
            return true;
        }
    }

    private static (HeadlessHost Host, SimulatedAdvertising Ads, Recorder Listener, FakeNetwork Network) Make(bool testMode = true)
    {
        var host = new HeadlessHost();
        var network = new FakeNetwork();
        // The waits in the tests depend on these two numbers: 0.9 is still too early, 1.1 is
        // enough for a video to be ready, and 2.1 outlasts one.
        var ads = new SimulatedAdvertising(host.Scene, network, "en", _ => { }, readyAfterSeconds: 1f, videoSeconds: 2f);
        var listener = new Recorder();
        // Added before Initialize, so no call made from the start on can be missed.
        ads.AddListener(listener);
        ads.Initialize("game", testMode);
        return (host, ads, listener, network);
    }

    [Fact]
    public void APlacementIsReadyAMomentAfterTheStartAndAWatchedVideoFinishes()
    {
        var (host, ads, listener, _) = Make();
        // Asked for before it is ready, the video reports an error within the call and does not
        // start.
        ads.Show("RewardedVideo1");
        Assert.Equal(["error the video is not ready yet"], listener.Calls);
        host.Seconds(0.9);
        // Still the one error from before: 0.9 of the 1 second has passed. The next step brings
        // the total to 1.1.
        Assert.Single(listener.Calls);
        host.Seconds(0.2);
        Assert.Equal("ready RewardedVideo1", listener.Calls[^1]);

        ads.Show("RewardedVideo1");
        Assert.Equal("started RewardedVideo1", listener.Calls[^1]);
        host.Frame();
        Assert.True(host.DrawList.HasText("TEST VIDEO"));
        host.Seconds(2.1);
        Assert.Equal("finished RewardedVideo1 Finished", listener.Calls[^1]);
        // The overlay is looked for one frame after the finish, which gives its removal time to
        // take effect.
        host.Frame();
        Assert.Null(host.Scene.Find(SimulatedAdvertising.OverlayName));
        // The placement stays ready for the next video.
        ads.Show("RewardedVideo1");
        Assert.Equal("started RewardedVideo1", listener.Calls[^1]);
    }

    [Fact]
    public void TheSkipButtonAndEscapeSkipAndTheVideoTakesEveryTouch()
    {
        var (host, ads, listener, _) = Make(testMode: false);
        var game = host.Scene.CreateObject("GameButton", host.Scene.Canvas);
        // Covers the whole canvas, so the tap at (100, 1800) would hit it if the video were not in
        // front.
        game.AddComponent<RectTransform>().Size = new Vector2(1080, 1920);
        game.AddComponent<TouchArea>();
        var behind = game.AddComponent<Behind>();
        host.Seconds(1.1);
        ads.Show("RewardedVideo1");
        host.Frame();
        Assert.False(host.DrawList.HasText("TEST VIDEO"));
        host.Tap(new Vector2(100, 1800));
        Assert.Equal(0, behind.Downs);
        Assert.True(host.Tap(SimulatedAdvertising.SkipButtonName));
        Assert.Equal("finished RewardedVideo1 Skipped", listener.Calls[^1]);
        host.Frame();
        // The same tap now arrives, which shows that the overlay was what held back the first one.
        host.Tap(new Vector2(100, 1800));
        Assert.Equal(1, behind.Downs);

        ads.Show("RewardedVideo1");
        host.Key("Escape");
        host.Frame();
        Assert.Equal("finished RewardedVideo1 Skipped", listener.Calls[^1]);
        // The last line would read the same if Escape had done nothing but start no video, so the
        // count proves a second skip.
        Assert.Equal(2, listener.Calls.Count(c => c.EndsWith("Skipped", StringComparison.Ordinal)));
    }

    [Fact]
    public void OfflineNoVideoGetsReadyAndALostNetworkFailsTheVideo()
    {
        var (host, ads, listener, network) = Make();
        network.Reachability = NetworkReachability.NotReachable;
        // Three times the normal delay, so the missing ready call is due to the network and not to
        // a short wait.
        host.Seconds(3);
        Assert.DoesNotContain(listener.Calls, c => c.StartsWith("ready", StringComparison.Ordinal));
        network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.Seconds(1.1);
        Assert.Equal("ready RewardedVideo1", listener.Calls[^1]);
        network.Reachability = NetworkReachability.NotReachable;
        // The placement is ready but the network is gone: the answer comes within the call, as a
        // finish with Failed and not as an error.
        ads.Show("RewardedVideo1");
        Assert.Equal("finished RewardedVideo1 Failed", listener.Calls[^1]);
        // The network is still off, yet the unknown name is what gets reported.
        ads.Show("OtherPlacement");
        Assert.Equal("error no placement 'OtherPlacement'", listener.Calls[^1]);
    }
}
