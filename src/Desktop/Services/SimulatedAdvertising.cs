/*
 * Plays a pretend rewarded video inside the game's own scene and reports its progress to
 * registered listeners. Initialize hangs an AdsDriver on the scene, whose frames feed Tick until
 * the network is reachable and the placements are announced as ready. Show then builds an
 * AdsOverlay, which runs its own clock and closes through Finish when the time runs out, the skip
 * button is tapped or Escape is pressed. Finish passes the result to End, which clears Showing and
 * tells the listeners. Initialize has to come before Show, and only one video runs at a time.
 */
using System.Numerics;
using Pairline.Engine;
using Pairline.Game.Platform;
using Pairline.Game.Templates;

namespace Pairline.Desktop.Services;

/// <summary>
/// The rewarded-video service of the desktop: a local simulated video. Its placements become ready a
/// moment after the start (once a network is there); showing one covers the window with a video stand-in,
/// a progress bar and a skip button, marked as a test video in test mode. Callbacks arrive on the main
/// thread, from the scene's frames.
/// </summary>
public sealed class SimulatedAdvertising : IAdvertising
{
    public const string OverlayName = "DesktopAds";
    public const string SkipButtonName = "DesktopAds_SkipBtn";

    private readonly Scene scene;
    private readonly INetwork network;
    private readonly Action<string> log;
    private readonly List<IAdsListener> listeners = new();
    private readonly string[] placements;
    private readonly bool russian;
    private AdsDriver? driver;
    /// <summary>
    /// Sum of the frame times passed to Tick; it stands still once the placements are ready.
    /// </summary>
    private float sinceStart;
    /// <summary>
    /// A point on the sinceStart clock, not on scene time. With the default 1.5 s and no network, a
    /// check at 1.5 moves it to 2.5.
    /// </summary>
    private float nextCheck;
    private bool testMode;

    public SimulatedAdvertising(Scene scene, INetwork network, string language, Action<string> log,
        IReadOnlyList<string>? placements = null, float readyAfterSeconds = 1.5f, float videoSeconds = 5f)
    {
        this.scene = scene;
        this.network = network;
        this.log = log;
        // Copied into an array, so later changes to the caller's list have no effect here.
        this.placements = (placements ?? ["RewardedVideo1"]).ToArray();
        russian = language == "ru";
        ReadyAfterSeconds = readyAfterSeconds;
        VideoSeconds = videoSeconds;
        nextCheck = readyAfterSeconds;
    }

    public float ReadyAfterSeconds { get; }
    public float VideoSeconds { get; }
    public bool IsInitialized => driver != null;
    /// <summary>
    /// Set once by Tick and not cleared after a video, so the same placements can be shown again.
    /// </summary>
    public bool IsReady { get; private set; }

    /// <summary>The placement being shown, or null.</summary>
    public string? Showing { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        // A repeated call adds no second driver, which would advance the clock twice per frame;
        // the first call's testMode stays in force.
        if (driver != null)
        {
            return;
        }
        this.testMode = testMode;
        var o = scene.CreateObject(OverlayName + "Service", scene.Root);
        driver = o.AddComponent<AdsDriver>();
        driver.Service = this;
    }

    public void AddListener(IAdsListener listener)
    {
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    /// <summary>
    /// Refusals are reported to the listeners before this method returns, not thrown. An accepted
    /// call returns while the video is still running; its result comes later through End.
    /// </summary>
    public void Show(string placementId)
    {
        if (driver == null || !IsReady || !placements.Contains(placementId))
        {
            // The missing start is tested first, then the unknown placement, so "not ready yet" is
            // only said of a placement that exists in a started service.
            Notify(l => l.OnAdsError(driver == null ? "the advertising service has not been started"
                : !placements.Contains(placementId) ? $"no placement '{placementId}'" : "the video is not ready yet"));
            return;
        }
        if (Showing != null)
        {
            Notify(l => l.OnAdsError("a video is already showing"));
            return;
        }
        if (network.Reachability == NetworkReachability.NotReachable)
        {
            // A video that cannot be fetched fails, as a real one would.
            Notify(l => l.OnAdsFinished(placementId, AdsShowResult.Failed));
            return;
        }
        // Set before the listeners hear of the start, so a Show called from OnAdsStarted is turned
        // away as already showing.
        Showing = placementId;
        AdsOverlay.Build(scene, this, testMode, russian);
        Notify(l => l.OnAdsStarted(placementId));
    }

    /// <summary>Seconds until the placement is next looked at (never once it is ready).</summary>
    internal double UntilNextCheck => IsReady ? double.PositiveInfinity : Math.Max(0, nextCheck - sinceStart);

    /// <summary>
    /// Called by AdsDriver with the frame time; does the waiting and the network check, and has
    /// nothing left to do once ready.
    /// </summary>
    internal void Tick(float dt)
    {
        if (IsReady)
        {
            return;
        }
        sinceStart += dt;
        if (sinceStart < nextCheck)
        {
            return;
        }
        // The network is asked about once a second, not every frame.
        nextCheck = Math.Max(ReadyAfterSeconds, sinceStart + 1f);
        if (network.Reachability != NetworkReachability.NotReachable)
        {
            // Set before the notifications, so a listener may call Show directly from OnAdsReady.
            IsReady = true;
            foreach (var p in placements)
            {
                Notify(l => l.OnAdsReady(p));
            }
        }
    }

    internal void End(AdsShowResult result)
    {
        // The name is kept and Showing cleared before notifying, so a listener can start the next
        // video from OnAdsFinished. With nothing showing, no one is told.
        var placement = Showing;
        Showing = null;
        if (placement != null)
        {
            Notify(l => l.OnAdsFinished(placement, result));
        }
    }

    private void Notify(Action<IAdsListener> call)
    {
        // Walks a copy, because a listener may call AddListener during its callback and changing
        // the list would break the loop.
        foreach (var l in listeners.ToArray())
        {
            try
            {
                call(l);
            }
            catch (Exception e)
            {
                // A failing listener must not stop the others or the frame.
                log($"advertising: a listener failed: {e.Message}");
            }
        }
    }
}

/// <summary>Gives the service its frame time.</summary>
internal sealed class AdsDriver : Component
{
    public SimulatedAdvertising? Service { get; set; }


    /// <summary>
    /// Scene time plus the seconds left until the next check; once the service is ready this is
    /// infinity, so no further update falls due.
    /// </summary>
    protected override double UpdateDue => Service is { } s ? Scene.Time + s.UntilNextCheck : Never;

    protected override void Update(float deltaTime) => Service?.Tick(deltaTime);
}

/// <summary>The full-window video stand-in: it takes every touch and key while it shows.</summary>
internal sealed class AdsOverlay : Component, IPointerDownHandler, IKeyHandler
{
    private SimulatedAdvertising service = null!;
    private RectTransform fill = null!;
    private Text remaining = null!;
    private readonly List<GameObject> dots = new();
    private float time;
    /// <summary>
    /// Closes the overlay to further results: whichever of time-out, tap or Escape comes first
    /// decides.
    /// </summary>
    private bool ended;
    private const float BarWidth = 800;

    public static void Build(Scene scene, SimulatedAdvertising service, bool testMode, bool russian)
    {
        var root = scene.CreateObject(SimulatedAdvertising.OverlayName, scene.Canvas);
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        // In front of every layer of the game.
        root.LocalPosition = new Vector3(root.LocalPosition.X, root.LocalPosition.Y, -1000);
        root.AddComponent<Image>().Color = Look.Backdrop.WithAlpha(0.96f);
        root.AddComponent<TouchArea>();
        var overlay = root.AddComponent<AdsOverlay>();
        // Its buttons by Tab and the arrows; it sees the keys before the overlay's own.
        root.AddComponent<KeyFocus>().Color = Look.Accent;
        // Has to be set before Render runs below, which divides by the service's VideoSeconds.
        overlay.service = service;

        var screen = HostUi.Box(scene, root, "Screen", new Vector2(0, 160), new Vector2(960, 540));
        var screenImage = screen.AddComponent<Image>();
        screenImage.Shape = Shape.RoundedRectangle;
        screenImage.CornerRadius = 32;
        screenImage.Color = Look.Panel;
        screen.AddComponent<Mask>();
        string[] colors = ["#F47886", "#FDC66A", "#5DCDB4", "#496BE2", "#8C51D5"];
        for (var i = 0; i < colors.Length; i++)
        {
            var dot = HostUi.Box(scene, screen, $"Dot{i}", Vector2.Zero, new Vector2(120, 120));
            var img = dot.AddComponent<Image>();
            img.Shape = Shape.Circle;
            img.Color = Color.FromHtml(colors[i]).WithAlpha(0.85f);
            overlay.dots.Add(dot);
        }
        HostUi.Label(scene, screen, "Title", russian ? "Видео за подсказку" : "Rewarded video", new Vector2(0, 190), new Vector2(900, 80), 48, Look.TextPrimary, bold: true);
        if (testMode)
        {
            HostUi.Label(scene, root, "TestMark", russian ? "ТЕСТОВОЕ ВИДЕО" : "TEST VIDEO", new Vector2(0, 560), new Vector2(900, 80), 48, Look.Warning, bold: true);
        }

        var bar = HostUi.Box(scene, root, "Bar", new Vector2(0, -200), new Vector2(BarWidth, 24));
        var barImage = bar.AddComponent<Image>();
        barImage.Shape = Shape.RoundedRectangle;
        barImage.CornerRadius = 12;
        barImage.Color = Look.GridLine;
        var fill = scene.CreateObject("Fill", bar);
        var fillRt = fill.AddComponent<RectTransform>();
        // Anchor and pivot both sit at the middle of the left edge, so widening the fill in Render
        // makes it grow to the right only.
        fillRt.SetAnchor(new Vector2(0, 0.5f));
        fillRt.Pivot = new Vector2(0, 0.5f);
        fillRt.Size = new Vector2(0, 24);
        fillRt.AnchoredPosition = Vector2.Zero;
        var fillImage = fill.AddComponent<Image>();
        fillImage.Shape = Shape.RoundedRectangle;
        fillImage.CornerRadius = 12;
        fillImage.Color = Look.Accent;
        overlay.fill = fillRt;
        overlay.remaining = HostUi.Label(scene, root, "Remaining", "", new Vector2(0, -270), new Vector2(900, 60), 34, Look.TextSecondary).GetComponent<Text>()!;

        var skip = HostUi.Box(scene, root, SimulatedAdvertising.SkipButtonName, new Vector2(0, -500), new Vector2(360, 120));
        var skipImage = skip.AddComponent<Image>();
        skipImage.Shape = Shape.RoundedRectangle;
        skipImage.CornerRadius = 28;
        skipImage.Color = Look.PanelPressed;
        skip.AddComponent<TouchArea>();
        skip.AddComponent<AdsSkipButton>().Overlay = overlay;
        HostUi.Label(scene, skip, "Label", russian ? "Пропустить" : "Skip", Vector2.Zero, new Vector2(360, 120), 48, Look.TextPrimary);
        // Draws the state at time zero, so the bar, countdown and dots are in place before the
        // first update. It needs fill, remaining and dots already assigned.
        overlay.Render();
    }

    // The video plays until it has ended.
    protected override double UpdateDue => ended ? Never : Scene.Time;

    protected override void Update(float deltaTime)
    {
        if (ended)
        {
            return;
        }
        time += deltaTime;
        Render();
        if (time >= service.VideoSeconds)
        {
            Finish(AdsShowResult.Finished);
        }
    }

    private void Render()
    {
        // With a 5 s video at 2.1 s, t is 0.42: the fill is 336 of 800 wide and the countdown
        // rounds 2.9 up to "3 s". The clamp keeps a late last frame from pushing the fill past the
        // bar.
        var t = Math.Clamp(time / service.VideoSeconds, 0f, 1f);
        fill.Size = new Vector2(BarWidth * t, fill.Size.Y);
        var left = Math.Max(0, (int)MathF.Ceiling(service.VideoSeconds - time));
        remaining.Content = $"{left} s";
        for (var i = 0; i < dots.Count; i++)
        {
            // Each dot gets its own speed and starting angle, so they drift apart. The centre's
            // height stays between -210 and 70; with a radius of 60 that spans -270 to 130, just
            // inside the screen's lower edge at -270.
            var a = time * (0.8f + 0.25f * i) + i * 1.3f;
            // Below the title band (its bottom at 150): the dots' tops stay under 140.
            dots[i].Rect!.AnchoredPosition = new Vector2(MathF.Cos(a) * 320, -70 + MathF.Sin(a * 1.3f) * 140);
        }
    }

    public void Finish(AdsShowResult result)
    {
        if (ended)
        {
            return;
        }
        // Marked before the service is told, so a listener's reaction cannot end this video twice.
        // The overlay is also given up for destruction before End, since a listener may build a
        // new one there.
        ended = true;
        Scene.Destroy(GameObject);
        service.End(result);
    }

    // The overlay swallows every touch and key meant for the game behind it.
    public bool OnPointerDown(PointerEvent e) => true;

    public bool OnKey(string key)
    {
        // Escape counts as a skip; other keys are swallowed without effect.
        if (key == "Escape")
        {
            Finish(AdsShowResult.Skipped);
        }
        return true;
    }
}

internal sealed class AdsSkipButton : TapButton
{
    public AdsOverlay? Overlay { get; set; }

    /// <summary>
    /// Takes the same path as Escape; a tap after the video has ended is ignored by Finish.
    /// </summary>
    protected override void Click() => Overlay?.Finish(AdsShowResult.Skipped);
}
