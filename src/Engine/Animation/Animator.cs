using System.Numerics;

namespace Pairline.Engine;

public enum Ease
{
    Linear,
    In,
    Out,
    InOut,
    /// <summary>Holds the previous key's value until the next key.</summary>
    Step,
}

public enum AnimProperty
{
    /// <summary>Alpha of the target's <see cref="CanvasGroup"/> (added when missing).</summary>
    GroupAlpha,
    /// <summary>Alpha of the target's <see cref="Image"/> colour.</summary>
    ImageAlpha,
    /// <summary>Horizontal animation offset in local units.</summary>
    OffsetX,
    OffsetY,
    /// <summary>Uniform animation scale.</summary>
    Scale,
    /// <summary>Active when the value is at least 0.5.</summary>
    Active,
}

public readonly record struct Key(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>One animated property of one object, found by name under the animator's object ("" is the object itself).</summary>
public sealed class Track
{
    public Track(string target, AnimProperty property, params Key[] keys)
    {
        Target = target;
        Property = property;
        Keys = InTimeOrder(keys);
    }

    /// <summary>A copy in time order, equal times kept as given; templates made per object (a tile's pulse) come here often.</summary>
    private static Key[] InTimeOrder(Key[] keys)
    {
        var sorted = (Key[])keys.Clone();
        for (var i = 1; i < sorted.Length; i++)
        {
            var k = sorted[i];
            var j = i - 1;
            while (j >= 0 && sorted[j].Time > k.Time)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = k;
        }
        return sorted;
    }

    public string Target { get; }
    public AnimProperty Property { get; }
    public Key[] Keys { get; }

    public float Evaluate(float t)
    {
        if (Keys.Length == 0)
        {
            return 0;
        }
        if (t <= Keys[0].Time)
        {
            return Keys[0].Value;
        }
        for (var i = 1; i < Keys.Length; i++)
        {
            var b = Keys[i];
            if (t <= b.Time)
            {
                var a = Keys[i - 1];
                var span = b.Time - a.Time;
                var u = span <= 0 ? 1 : (t - a.Time) / span;
                return a.Value + (b.Value - a.Value) * Apply(b.Ease, u);
            }
        }
        return Keys[^1].Value;
    }

    private static float Apply(Ease ease, float u) => ease switch
    {
        Ease.In => u * u * u,
        Ease.Out => 1 - MathF.Pow(1 - u, 3),
        Ease.InOut => u < 0.5f ? 4 * u * u * u : 1 - MathF.Pow(-2 * u + 2, 3) / 2,
        Ease.Step => u >= 1 ? 1 : 0,
        _ => u,
    };
}

/// <summary>A named animation state: a duration, tracks and events at given times (0 is the start, Duration the end).</summary>
public sealed class AnimationState
{
    private readonly List<Track> tracks = new();
    private readonly List<AnimationEvent> events = new();

    public AnimationState(string name, float duration, bool loop = false)
    {
        Name = name;
        Duration = Math.Max(0, duration);
        Loop = loop;
    }

    public string Name { get; }
    public float Duration { get; }
    public bool Loop { get; }
    public IReadOnlyList<Track> Tracks => tracks;

    /// <summary>Events by time; at one time start events come first, end events last, others as added.</summary>
    internal List<AnimationEvent> Events => events;

    public AnimationState Add(Track track)
    {
        tracks.Add(track);
        return this;
    }

    public AnimationState Add(string target, AnimProperty property, params Key[] keys) => Add(new Track(target, property, keys));

    public AnimationState OnStart(Action action) => AddEvent(0, 0, action);

    public AnimationState OnEnd(Action action) => AddEvent(Duration, 2, action);

    public AnimationState At(float time, Action action) => AddEvent(time, 1, action);

    private AnimationState AddEvent(float time, int rank, Action action)
    {
        var e = new AnimationEvent(Math.Clamp(time, 0, Duration), rank, events.Count, action);
        // Insertion keeps the order stable for equal keys.
        var i = events.Count;
        while (i > 0 && Compare(events[i - 1], e) > 0)
        {
            i--;
        }
        events.Insert(i, e);
        return this;
    }

    private static int Compare(AnimationEvent a, AnimationEvent b)
    {
        var c = a.Time.CompareTo(b.Time);
        if (c != 0)
        {
            return c;
        }
        c = a.Rank.CompareTo(b.Rank);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}

internal readonly record struct AnimationEvent(float Time, int Rank, int Sequence, Action Action);

/// <summary>
/// Plays named states on its object's subtree. <see cref="Play"/> restarts a state and shows its first
/// pose at once; events fire in the frame's animation phase, and time counts from the frame after the one
/// of the play (a play between frames belongs to the next frame), whatever the order of the animators. Every event of a state fires once per play, the end event
/// also for a state of zero length; an event that plays a state (the same one or another) drops what is left
/// of the old play.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationState> states = new();
    private AnimationState? current;
    private GameObject?[] targets = Array.Empty<GameObject?>();
    private float time;
    private int nextEvent;
    private bool finished = true;
    private int playCount;
    private long playFrame = -1;
    private float speed = 1;

    /// <summary>Time factor of every state (not below 0).</summary>
    public float Speed
    {
        get => speed;
        set => speed = value > 0 && float.IsFinite(value) ? value : 0;
    }

    /// <summary>The state played at the creation step, when set.</summary>
    public string? DefaultState { get; set; }

    public string? CurrentStateName => current?.Name;

    public AnimationState? CurrentState => current;

    /// <summary>Progress of the current state, 0..1 (1 once finished).</summary>
    public float NormalizedTime => current == null ? 0 : current.Duration <= 0 ? (finished ? 1 : 0) : Math.Clamp(time / current.Duration, 0, 1);

    /// <summary>Seconds into the current state (unscaled by duration).</summary>
    public float StateTime => time;

    public bool IsFinished => finished;

    /// <summary>A state plays (also a looping or paused one): the next frame has work.</summary>
    internal bool Busy => current != null && !finished;

    public bool IsPlaying(string name) => current?.Name == name && !finished;

    public bool IsInState(string name) => current?.Name == name;

    public bool HasState(string name) => states.ContainsKey(name);

    public IEnumerable<string> StateNames => states.Keys;

    public AnimationState? GetState(string name) => states.GetValueOrDefault(name);

    public AnimationState AddState(string name, float duration, bool loop = false)
    {
        var s = new AnimationState(name, duration, loop);
        states[name] = s;
        return s;
    }

    protected override void Start()
    {
        if (DefaultState != null && current == null)
        {
            Play(DefaultState);
        }
    }

    /// <summary>Starts <paramref name="name"/> from its beginning; unknown names are ignored with a log line.</summary>
    public void Play(string name)
    {
        if (!states.TryGetValue(name, out var s))
        {
            Scene.Log($"animator on {GameObject.Name}: no state \"{name}\"");
            return;
        }
        if (current != s)
        {
            current = s;
            targets = new GameObject?[s.Tracks.Count];
        }
        time = 0;
        nextEvent = 0;
        finished = false;
        playCount++;
        // A play between frames belongs to the next frame.
        playFrame = Scene.Phase is FramePhase.Idle or FramePhase.LateCreation ? Scene.FrameCount + 1 : Scene.FrameCount;
        ApplyPose(s, 0, targets);
    }

    /// <summary>Shows a pose of a state without playing it (templates use it for the look before the first frame).</summary>
    public void Pose(string name, float atTime = 0)
    {
        if (states.TryGetValue(name, out var s))
        {
            ApplyPose(s, atTime, s == current ? targets : new GameObject?[s.Tracks.Count]);
        }
    }

    internal void Advance(float deltaTime)
    {
        var s = current;
        if (s == null || finished)
        {
            return;
        }
        var play = playCount;
        // A state played in this frame starts counting time in the next one.
        if (playFrame != Scene.FrameCount)
        {
            time += deltaTime * speed;
        }
        if (s.Loop && s.Duration > 0 && time >= s.Duration)
        {
            FireUpTo(s, s.Duration, play);
            if (play != playCount)
            {
                return;
            }
            time %= s.Duration;
            nextEvent = 0;
        }
        var end = !s.Loop && time >= s.Duration;
        if (end)
        {
            time = s.Duration;
        }
        ApplyPose(s, time, targets);
        FireUpTo(s, time, play);
        if (play == playCount && end)
        {
            finished = true;
        }
    }

    private void FireUpTo(AnimationState s, float t, int play)
    {
        var events = s.Events;
        while (nextEvent < events.Count && events[nextEvent].Time <= t + 1e-6f)
        {
            var e = events[nextEvent++];
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                Scene.ReportError(ex, $"event of \"{s.Name}\" on {GameObject.Name}");
            }
            if (play != playCount)
            {
                // The event played a state; the rest of this play is dropped.
                return;
            }
        }
    }

    private void ApplyPose(AnimationState s, float t, GameObject?[] cache)
    {
        var tracks = s.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = cache[i];
            if (target == null || !target.Exists || !target.IsUnder(GameObject))
            {
                target = cache[i] = GameObject.Find(track.Target);
                if (target == null)
                {
                    continue;
                }
            }
            var v = track.Evaluate(t);
            switch (track.Property)
            {
                case AnimProperty.GroupAlpha:
                    (target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>()).Alpha = v;
                    break;
                case AnimProperty.ImageAlpha:
                    if (target.GetComponent<Image>() is { } img)
                    {
                        img.Color = img.Color.WithAlpha(v);
                    }
                    break;
                case AnimProperty.OffsetX:
                    target.AnimOffset = target.AnimOffset with { X = v };
                    break;
                case AnimProperty.OffsetY:
                    target.AnimOffset = target.AnimOffset with { Y = v };
                    break;
                case AnimProperty.Scale:
                    target.AnimScale = new Vector2(v, v);
                    break;
                case AnimProperty.Active:
                    target.SetActive(v >= 0.5f);
                    break;
            }
        }
    }
}
