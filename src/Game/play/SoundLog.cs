namespace Pairline.Game.Play;

/// <summary>Passes every call on to the host's output and tells a listener which sources were played.</summary>
public sealed class SoundLog : IAudioOutput
{
    public SoundLog(IAudioOutput inner) => Inner = inner;

    public IAudioOutput Inner { get; }
    public Action<string>? Listener { get; set; }

    public void Play(string source)
    {
        Inner.Play(source);
        Listener?.Invoke(source);
    }

    public void Pause(string source) => Inner.Pause(source);
    public void Stop(string source) => Inner.Stop(source);
    public void SetLoop(string source, bool loop) => Inner.SetLoop(source, loop);
}
