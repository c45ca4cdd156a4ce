using System.Runtime.InteropServices;

namespace Pairline.Desktop.Sound;

/// <summary>
/// A playback device through ALSA's own library (the system's, loaded at run time; on desktops its default
/// device reaches the sound server). We ask for the period and buffer ourselves: a short period keeps the
/// delay from a touch to its sound small.
/// </summary>
internal sealed unsafe partial class AlsaDevice : ISoundDevice
{
    private const string Lib = "libasound.so.2";
    /// <summary>
    /// This and the next three constants are values from ALSA's C headers and must match them
    /// exactly.
    /// </summary>
    private const int StreamPlayback = 0;
    private const int AccessRwInterleaved = 3;
    private const int FormatS16Le = 2;
    private const int FormatFloatLe = 14;
    /// <summary>
    /// Linux error numbers. ALSA returns them negated, so Write compares with -EPIPE and the like.
    /// </summary>
    private const int EPIPE = 32;
    private const int ESTRPIPE = 86;
    private const int EINTR = 4;
    private const int EAGAIN = 11;

    /// <summary>
    /// The native handle; zero means closed, which Drain and Dispose check.
    /// </summary>
    private nint pcm;

    private AlsaDevice(nint pcm, int rate, int channels, bool isFloat, int period, int buffer)
    {
        this.pcm = pcm;
        Rate = rate;
        Channels = channels;
        IsFloat = isFloat;
        PeriodFrames = period;
        BufferFrames = buffer;
    }

    public string Name => "ALSA";
    /// <summary>
    /// The rate the device granted, which can differ from the one given to Open.
    /// </summary>
    public int Rate { get; }
    public int Channels { get; }
    /// <summary>
    /// True for 32-bit float samples, false for signed 16-bit ones; both are little-endian.
    /// </summary>
    public bool IsFloat { get; }
    public int PeriodFrames { get; }
    public int BufferFrames { get; }
    /// <summary>
    /// Counts underruns only; recoveries from a suspend or an interrupted call are left out.
    /// </summary>
    public int Underruns { get; private set; }

    private static readonly Lock libraryLock = new();
    private static nint library;
    private static bool resolving;
    private static bool letGo;

    /// <summary>Opens the default device, or returns null with the reason.</summary>
    public static AlsaDevice? Open(int rate, int period, int periods, out string? problem)
    {
        problem = null;
        nint pcm;
        int err;
        try
        {
            if (!LoadLibrary(out problem))
            {
                return null;
            }
            err = snd_pcm_open(out pcm, "default", StreamPlayback, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the ALSA library is missing ({e.Message})";
            return null;
        }
        if (err < 0)
        {
            problem = Error(err);
            return null;
        }
        var device = Configure(pcm, rate, period, periods, FormatFloatLe, out problem)
            ?? Configure(pcm, rate, period, periods, FormatS16Le, out problem);
        if (device == null)
        {
            snd_pcm_close(pcm);
        }
        return device;
    }

    private static AlsaDevice? Configure(nint pcm, int rate, int period, int periods, int format, out string? problem)
    {
        problem = null;
        if (snd_pcm_hw_params_malloc(out var hw) < 0)
        {
            problem = "no memory for the device parameters";
            return null;
        }
        try
        {
            int err;
            // Two channels are a wish: the near call below writes back what the device can do,
            // such as 1 for a mono device.
            uint channels = 2;
            var r = (uint)rate;
            var dir = 0;
            nuint p = (nuint)period;
            // The buffer is counted in frames: a period of 256 with 3 periods asks for 768.
            nuint b = (nuint)(period * periods);
            // The first call loads every configuration the device has, each setter narrows them,
            // and the last call installs the result, so the order matters. The chain stops at the
            // first negative code, which is the one reported. The format has no near variant: a
            // device without it fails here, which leads Open to its second attempt.
            if ((err = snd_pcm_hw_params_any(pcm, hw)) < 0
                || (err = snd_pcm_hw_params_set_access(pcm, hw, AccessRwInterleaved)) < 0
                || (err = snd_pcm_hw_params_set_format(pcm, hw, format)) < 0
                || (err = snd_pcm_hw_params_set_channels_near(pcm, hw, ref channels)) < 0
                || (err = snd_pcm_hw_params_set_rate_near(pcm, hw, ref r, ref dir)) < 0
                || (err = snd_pcm_hw_params_set_period_size_near(pcm, hw, ref p, ref dir)) < 0
                || (err = snd_pcm_hw_params_set_buffer_size_near(pcm, hw, ref b)) < 0
                || (err = snd_pcm_hw_params(pcm, hw)) < 0)
            {
                problem = Error(err);
                return null;
            }
            // Reads back the sizes actually installed, since the near calls may have moved them.
            snd_pcm_hw_params_get_period_size(hw, out p, out dir);
            snd_pcm_hw_params_get_buffer_size(hw, out b);
            if (channels is < 1 or > 8 || r == 0 || p == 0)
            {
                problem = $"the device offers {channels} channels at {r} Hz";
                return null;
            }
            return new AlsaDevice(pcm, (int)r, (int)channels, format == FormatFloatLe, (int)p, (int)b);
        }
        finally
        {
            // Runs on success and failure alike; the granted values are already in local variables
            // by then.
            snd_pcm_hw_params_free(hw);
        }
    }

    /// <summary>
    /// Writes interleaved frames, blocking while the device is full. An underrun is recovered (and
    /// counted; the caller fades the next block in); false on an error that ends playback.
    /// </summary>
    public bool Write(ReadOnlySpan<byte> data, int frames, out bool underrun, out string? problem)
    {
        underrun = false;
        problem = null;
        // The frame size follows from the data, so frames must not be zero and data must hold
        // exactly that many. For example, 2048 bytes for 256 frames gives 8, which is stereo
        // float.
        var frameBytes = data.Length / frames;
        var done = 0;
        fixed (byte* start = data)
        {
            while (done < frames)
            {
                // The device may take fewer frames than offered. If it takes 100 of 256 at 8 bytes
                // each, the next round starts at byte 800 and offers 156.
                var n = snd_pcm_writei(pcm, start + done * frameBytes, (nuint)(frames - done));
                if (n >= 0)
                {
                    done += (int)n;
                    continue;
                }
                var err = (int)n;
                if (err == -EAGAIN)
                {
                    continue;
                }
                if (err is -EPIPE or -ESTRPIPE or -EINTR)
                {
                    // The flag is only ever added to, so an underrun early in the call is still
                    // reported after later rounds succeed.
                    underrun |= err == -EPIPE;
                    if (err == -EPIPE)
                    {
                        Underruns++;
                    }
                    // Recovery replaces err with its own result. On success the loop goes on from
                    // the frames already taken; on failure the message below describes the failed
                    // recovery.
                    if ((err = snd_pcm_recover(pcm, err, 1)) >= 0)
                    {
                        continue;
                    }
                }
                problem = Error(err);
                return false;
            }
        }
        return true;
    }

    /// <summary>Frames written that the device has not played yet, by its own count; -1 when it cannot say.</summary>
    public long Queued()
    {
        return pcm != 0 && snd_pcm_delay(pcm, out var frames) == 0 ? Math.Max(0, (long)frames) : -1;
    }

    /// <summary>
    /// Writes two periods of silence and asks the device what it holds: true when it counts them (a sound
    /// card, a sound server), false when it says nothing is queued (a sink that hides its buffer).
    /// </summary>
    public bool CountsItsQueue()
    {
        var silence = new byte[PeriodFrames * Channels * (IsFloat ? 4 : 2)];
        for (var i = 0; i < 2; i++)
        {
            if (!Write(silence, PeriodFrames, out _, out _))
            {
                return false;
            }
        }
        return Queued() > 0;
    }

    /// <summary>Lets what was written play out.</summary>
    public void Drain()
    {
        if (pcm != 0)
        {
            // Waits until the queued frames have been played.
            snd_pcm_drain(pcm);
        }
    }

    public void Dispose()
    {
        if (pcm != 0)
        {
            snd_pcm_close(pcm);
            // Zeroing the handle makes a second Dispose harmless, as closing twice would pass the
            // library a freed handle.
            pcm = 0;
        }
    }

    /// <summary>
    /// Loads the library the imports below call into ourselves rather than through the runtime's own loader,
    /// which keeps what it loads for good: without a device the library can then be let go again.
    /// </summary>
    private static bool LoadLibrary(out string? problem)
    {
        problem = null;
        lock (libraryLock)
        {
            if (letGo)
            {
                problem = "the ALSA library was let go after no device opened";
                return false;
            }
            if (library != 0)
            {
                return true;
            }
            library = NativeLibrary.Load(Lib);
            if (!resolving)
            {
                NativeLibrary.SetDllImportResolver(typeof(AlsaDevice).Assembly, (name, _, _) => name == Lib ? library : 0);
                resolving = true;
            }
            return true;
        }
    }

    /// <summary>
    /// Once no device could be opened (and none will be asked for again), gives back the library's parsed
    /// configuration and unloads it: half a megabyte that a silent game has no use for.
    /// </summary>
    public static void LetGo()
    {
        lock (libraryLock)
        {
            if (library == 0 || letGo)
            {
                return;
            }
            try
            {
                snd_config_update_free_global();
            }
            catch (EntryPointNotFoundException)
            {
                // An old library without it: its configuration goes with it.
            }
            NativeLibrary.Free(library);
            library = 0;
            letGo = true;
            Raylib.NativeLog.ReleaseSoundLibrary();
        }
    }

    private static string Error(int err)
    {
        try
        {
            // The text belongs to the library, so it is copied and not freed.
            return Marshal.PtrToStringUTF8(snd_strerror(err)) ?? $"error {err}";
        }
        catch (EntryPointNotFoundException)
        {
            return $"error {err}";
        }
    }

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int snd_pcm_open(out nint pcm, string name, int stream, int mode);

    [LibraryImport(Lib)]
    private static partial int snd_pcm_close(nint pcm);

    [LibraryImport(Lib)]
    private static partial int snd_pcm_drain(nint pcm);

    [LibraryImport(Lib)]
    private static partial int snd_pcm_delay(nint pcm, out nint frames);

    [LibraryImport(Lib)]
    private static partial int snd_pcm_recover(nint pcm, int err, int silent);

    /// <summary>
    /// The result is signed and pointer-sized, like the C type: a frame count, or a negative error
    /// code.
    /// </summary>
    [LibraryImport(Lib)]
    private static partial nint snd_pcm_writei(nint pcm, void* buffer, nuint frames);

    [LibraryImport(Lib)]
    private static partial nint snd_strerror(int err);

    [LibraryImport(Lib)]
    private static partial int snd_config_update_free_global();

    [LibraryImport(Lib)]
    private static partial int snd_pcm_hw_params_malloc(out nint hw);

    [LibraryImport(Lib)]
    private static partial void snd_pcm_hw_params_free(nint hw);

    [LibraryImport(Lib)]
    private static partial int snd_pcm_hw_params_any(nint pcm, nint hw);

    [LibraryImport(Lib)]
    private static partial int snd_pcm_hw_params_set_access(nint pcm, nint hw, int access);

    [LibraryImport(Lib)]
    private static partial int snd_pcm_hw_params_set_format(nint pcm, nint hw, int format);

    [LibraryImport(Lib)]
    private static partial int snd_pcm_hw_params_set_channels_near(nint pcm, nint hw, ref uint channels);

    [LibraryImport(Lib)]
    private static partial int snd_pcm_hw_params_set_rate_near(nint pcm, nint hw, ref uint rate, ref int dir);

    [LibraryImport(Lib)]
    private static partial int snd_pcm_hw_params_set_period_size_near(nint pcm, nint hw, ref nuint frames, ref int dir);

    [LibraryImport(Lib)]
    private static partial int snd_pcm_hw_params_set_buffer_size_near(nint pcm, nint hw, ref nuint frames);

    [LibraryImport(Lib)]
    private static partial int snd_pcm_hw_params(nint pcm, nint hw);

    [LibraryImport(Lib)]
    private static partial int snd_pcm_hw_params_get_period_size(nint hw, out nuint frames, out int dir);

    [LibraryImport(Lib)]
    private static partial int snd_pcm_hw_params_get_buffer_size(nint hw, out nuint frames);
}
