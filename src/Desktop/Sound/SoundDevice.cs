namespace Pairline.Desktop.Sound;

/// <summary>A playback device the sound thread feeds: interleaved frames, written in periods, blocking while full.</summary>
internal interface ISoundDevice : IDisposable
{
    /// <summary>What the device is, for the log.</summary>
    string Name { get; }
    int Rate { get; }
    int Channels { get; }
    bool IsFloat { get; }
    int PeriodFrames { get; }
    int BufferFrames { get; }
    int Underruns { get; }

    /// <summary>
    /// Writes interleaved frames, blocking while the device is full. An underrun is recovered (and
    /// counted; the caller fades the next block in); false on an error that ends playback.
    /// </summary>
    bool Write(ReadOnlySpan<byte> data, int frames, out bool underrun, out string? problem);

    /// <summary>Lets what was written play out.</summary>
    void Drain();

    /// <summary>Frames written that the device has not played yet, by its own count; -1 when it cannot say.</summary>
    long Queued();

    /// <summary>True when the device's count of what it holds can be trusted to pace the mixer.</summary>
    bool CountsItsQueue();
}

/// <summary>
/// The system's own playback device, picked once at start: on Windows the audio engine (WASAPI, shared), else
/// the wave-out API (PAIRLINE_SOUND=wave-out asks for it); ALSA elsewhere.
/// </summary>
internal static class SoundDevice
{
    public static ISoundDevice? Open(int rate, int period, int periods, out string? problem)
    {
        if (!OperatingSystem.IsWindows())
        {
            return AlsaDevice.Open(rate, period, periods, out problem);
        }
        // The audio engine itself first (it counts what it holds, so the lead stays short); wave-out where it fails.
        string? wasapiProblem = null;
        if (Environment.GetEnvironmentVariable("PAIRLINE_SOUND") != "wave-out")
        {
            if (WasapiDevice.Open(period, out wasapiProblem) is { } engine)
            {
                problem = null;
                return engine;
            }
        }
        var waveOut = WaveOutDevice.Open(rate, period, periods, out problem);
        if (waveOut == null && wasapiProblem != null)
        {
            problem = $"{wasapiProblem}; wave-out: {problem}";
        }
        return waveOut;
    }

    /// <summary>After the last try failed: what the system's sound library holds is given back where it can be.</summary>
    public static void LetGo()
    {
        if (!OperatingSystem.IsWindows())
        {
            AlsaDevice.LetGo();
        }
    }

    /// <summary>Names the device the game asked for, for the one line that says it is missing.</summary>
    public static string Wanted => OperatingSystem.IsWindows() ? "the default output" : "ALSA's default device";
}
