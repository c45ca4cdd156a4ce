namespace Pairline.Engine;

/// <summary>Plays named sound sources; the desktop host binds it to the sound card.</summary>
public interface IAudioOutput
{
    void Play(string source);
    void Pause(string source);
    void Stop(string source);
    /// <summary>Loops a source (music) or plays it once.</summary>
    void SetLoop(string source, bool loop);
}

/// <summary>Silent output that keeps what was asked of it.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public List<(string Action, string Source)> Calls { get; } = new();

    public void Play(string source) => Calls.Add(("play", source));
    public void Pause(string source) => Calls.Add(("pause", source));
    public void Stop(string source) => Calls.Add(("stop", source));
    public void SetLoop(string source, bool loop) => Calls.Add((loop ? "loop" : "once", source));
}

/// <summary>A named sound source on an object.</summary>
public sealed class AudioSource : Component
{
    public string Clip { get; set; } = "";
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    public void Play()
    {
        Scene.Audio.SetLoop(Clip, Loop);
        Scene.Audio.Play(Clip);
        IsPlaying = true;
        IsPaused = false;
    }

    public void Pause()
    {
        Scene.Audio.Pause(Clip);
        IsPaused = true;
    }

    /// <summary>Resumes a paused source, or plays it.</summary>
    public void UnPause() => Play();

    public void Stop()
    {
        Scene.Audio.Stop(Clip);
        IsPlaying = false;
        IsPaused = false;
    }
}
