/*
 * Plays sound on Windows by calling COM audio interfaces directly through their function tables.
 * Open walks the chain from enumerator to default endpoint to audio client to render client,
 * accepts only a mix format that Write's byte layout covers, and hands the finished handles to a
 * new instance. Write then waits for room, borrows engine memory, copies one block and gives it
 * back, and the first block that gets through starts the stream. Drain lets queued sound finish
 * for a limited time, and Dispose stops the stream and releases what Open acquired.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Pairline.Desktop.Sound;

/// <summary>
/// A playback device through Windows' audio engine in shared mode (WASAPI), at the engine's own format, with a
/// buffer of about 20 ms (the engine may round it up); a write waits on the engine's event while the buffer is
/// full, and that wait paces the feeder.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed unsafe partial class WasapiDevice : ISoundDevice
{
    private const uint ClsctxAll = 0x17;
    private const uint StreamFlagsEventCallback = 0x00040000;
    /// <summary>
    /// Counted in units of 100 ns: 200,000 × 100 ns = 20 ms.
    /// </summary>
    private const long BufferHns = 200_000; // 20 ms asked for; the engine may give more
    private const ushort FormatExtensible = 0xFFFE;
    private const int RpcEChangedMode = unchecked((int)0x80010106);

    private static readonly Guid ClsidEnumerator = new("BCDE0395-E52F-467C-8E3D-C4579291692E");
    private static readonly Guid IidEnumerator = new("A95664D2-9614-4F35-A746-DE8DB63617E6");
    private static readonly Guid IidAudioClient = new("1CB9AD4C-DBFA-4C32-B178-C2F568A703B2");
    private static readonly Guid IidRenderClient = new("F294ACFC-3146-4483-A7BF-ADDCA7C260E2");
    private static readonly Guid SubtypeFloat = new("00000003-0000-0010-8000-00AA00389B71");
    private static readonly Guid SubtypePcm = new("00000001-0000-0010-8000-00AA00389B71");

    /// <summary>
    /// The fields after Format take 2 + 4 + 16 = 22 bytes, the count Open requires in Size before
    /// it reads SubFormat.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 2)]
    private struct WaveFormatExtensible
    {
        public WindowsAudio.WaveFormatEx Format;
        public ushort ValidBits;
        public uint ChannelMask;
        public Guid SubFormat;
    }

    /// <summary>
    /// Owned by this instance from construction until Dispose, which zeroes them; a zero client
    /// therefore means already disposed.
    /// </summary>
    private nint enumerator, device, client, render, doneEvent;
    private readonly uint bufferFrames;
    /// <summary>
    /// Channels times sample size: stereo float gives 2 × 4 = 8 bytes, stereo 16-bit gives 2 × 2 =
    /// 4.
    /// </summary>
    private readonly int frameBytes;
    private bool started;

    private WasapiDevice(nint enumerator, nint device, nint client, nint render, nint doneEvent, uint bufferFrames,
        int rate, int channels, bool isFloat, int period)
    {
        this.enumerator = enumerator;
        this.device = device;
        this.client = client;
        this.render = render;
        this.doneEvent = doneEvent;
        this.bufferFrames = bufferFrames;
        Rate = rate;
        Channels = channels;
        IsFloat = isFloat;
        // Only recorded for the caller; the engine is not told of it, since Open passes 0 as the
        // period to Initialize.
        PeriodFrames = period;
        BufferFrames = (int)bufferFrames;
        frameBytes = channels * (isFloat ? 4 : 2);
    }

    public string Name => "WASAPI";
    public int Rate { get; }
    public int Channels { get; }
    public bool IsFloat { get; }
    public int PeriodFrames { get; }
    public int BufferFrames { get; }
    public int Underruns { get; private set; }

    /// <summary>Opens the default render endpoint in shared mode, or returns null with the reason.</summary>
    public static WasapiDevice? Open(int period, out string? problem)
    {
        problem = null;
        // Declared outside the try so that the finally block can release whatever had been
        // acquired when a step failed.
        nint enumerator = 0, device = 0, client = 0, render = 0, doneEvent = 0;
        WindowsAudio.WaveFormatEx* mix = null;
        try
        {
            var hr = CoInitializeEx(0, 0 /* COINIT_MULTITHREADED */);
            // RpcEChangedMode means this thread already runs COM in another apartment mode; COM is
            // usable then, so opening goes on.
            if (hr < 0 && hr != RpcEChangedMode)
            {
                problem = $"COM did not start (0x{hr:X8})";
                return null;
            }
            // Copied to locals because the address of a static field cannot be taken without
            // pinning it.
            var clsid = ClsidEnumerator;
            var iid = IidEnumerator;
            if ((hr = CoCreateInstance(&clsid, 0, ClsctxAll, &iid, &enumerator)) < 0)
            {
                problem = $"no device enumerator (0x{hr:X8})";
                return null;
            }
            // IMMDeviceEnumerator::GetDefaultAudioEndpoint(eRender, eConsole)
            if ((hr = ((delegate* unmanaged<nint, int, int, nint*, int>)Vtbl(enumerator, 4))(enumerator, 0, 0, &device)) < 0)
            {
                problem = $"there is no default output (0x{hr:X8})";
                return null;
            }
            var iidClient = IidAudioClient;
            // IMMDevice::Activate
            if ((hr = ((delegate* unmanaged<nint, Guid*, uint, nint, nint*, int>)Vtbl(device, 3))(device, &iidClient, ClsctxAll, 0, &client)) < 0)
            {
                problem = $"the output cannot be opened (0x{hr:X8})";
                return null;
            }
            // IAudioClient::GetMixFormat
            if ((hr = ((delegate* unmanaged<nint, WindowsAudio.WaveFormatEx**, int>)Vtbl(client, 8))(client, &mix)) < 0)
            {
                problem = $"the output has no format (0x{hr:X8})";
                return null;
            }
            // An extensible format keeps its real sample type in SubFormat, so the tag is
            // translated first. Any other subtype becomes 0, which the check below turns down.
            var tag = mix->FormatTag;
            if (tag == FormatExtensible && mix->Size >= 22)
            {
                var sub = ((WaveFormatExtensible*)mix)->SubFormat;
                tag = sub == SubtypeFloat ? WindowsAudio.FormatIeeeFloat : sub == SubtypePcm ? WindowsAudio.FormatPcm : (ushort)0;
            }
            // These two cases match the 4 and 2 bytes per sample that the constructor assumes;
            // 24-bit PCM, for example, ends here with a problem text.
            var isFloat = tag == WindowsAudio.FormatIeeeFloat && mix->BitsPerSample == 32;
            if (!isFloat && !(tag == WindowsAudio.FormatPcm && mix->BitsPerSample == 16))
            {
                problem = $"the output mixes in a format the game does not write ({mix->BitsPerSample}-bit, tag {tag})";
                return null;
            }
            // IAudioClient::Initialize(shared, event callback, buffer, 0, mix format, no session)
            if ((hr = ((delegate* unmanaged<nint, int, uint, long, long, WindowsAudio.WaveFormatEx*, Guid*, int>)Vtbl(client, 3))(
                    client, 0, StreamFlagsEventCallback, BufferHns, 0, mix, null)) < 0)
            {
                problem = $"the output refused the stream (0x{hr:X8})";
                return null;
            }
            // Auto-reset and initially unset: each successful wait consumes one signal, so the
            // next wait needs a new one.
            doneEvent = WindowsAudio.CreateEventW(0, 0, 0, 0);
            uint frames;
            var iidRender = IidRenderClient;
            // In order: attach the event, which an event-driven stream needs before it can start,
            // read the buffer size actually granted, then fetch the render client.
            if (doneEvent == 0
                || (hr = ((delegate* unmanaged<nint, nint, int>)Vtbl(client, 13))(client, doneEvent)) < 0
                || (hr = ((delegate* unmanaged<nint, uint*, int>)Vtbl(client, 4))(client, &frames)) < 0
                || (hr = ((delegate* unmanaged<nint, Guid*, nint*, int>)Vtbl(client, 14))(client, &iidRender, &render)) < 0)
            {
                problem = $"the stream could not be set up (0x{hr:X8})";
                return null;
            }
            var d = new WasapiDevice(enumerator, device, client, render, doneEvent, frames, (int)mix->SamplesPerSec,
                mix->Channels, isFloat, period);
            // The new device owns the handles now; zeroing the locals keeps the finally block from
            // releasing them under it.
            enumerator = device = client = render = doneEvent = 0;
            return d;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the audio engine is missing ({e.Message})";
            return null;
        }
        finally
        {
            // The engine allocated the format block and leaves freeing it to the caller, on
            // success as well as on failure.
            if (mix != null)
            {
                CoTaskMemFree(mix);
            }
            Release(render);
            Release(client);
            Release(device);
            Release(enumerator);
            if (doneEvent != 0)
            {
                WindowsAudio.CloseHandle(doneEvent);
            }
        }
    }

    /// <summary>
    /// Frames queued and not yet taken by the engine, with uint.MaxValue standing for a failed
    /// call; callers must test for that before doing arithmetic.
    /// </summary>
    private uint Padding()
    {
        uint padding;
        var hr = ((delegate* unmanaged<nint, uint*, int>)Vtbl(client, 6))(client, &padding);
        return hr < 0 ? uint.MaxValue : padding;
    }

    public bool Write(ReadOnlySpan<byte> data, int frames, out bool underrun, out string? problem)
    {
        underrun = false;
        problem = null;
        // A block larger than the whole buffer would never find room in the loop below.
        if (data.Length != frames * frameBytes || frames > bufferFrames)
        {
            problem = $"a block of {frames} frames where the output holds {bufferFrames}";
            return false;
        }
        var waited = 0;
        uint padding;
        // With 960 frames in the buffer and 800 queued, 160 are free, so a block of 240 waits.
        // Only waits that end without a signal count towards the limit: 20 of 100 ms each, about 2
        // seconds.
        while ((padding = Padding()) != uint.MaxValue && bufferFrames - padding < frames)
        {
            if (WindowsAudio.WaitForSingleObject(doneEvent, 100) != 0 && ++waited >= 20)
            {
                problem = "the output stopped taking sound";
                return false;
            }
        }
        if (padding == uint.MaxValue)
        {
            problem = "the output went away";
            return false;
        }
        byte* buffer;
        // Borrows room for exactly this many frames; the matching call after the copy hands them
        // to the engine.
        var hr = ((delegate* unmanaged<nint, uint, byte**, int>)Vtbl(render, 3))(render, (uint)frames, &buffer);
        if (hr < 0)
        {
            problem = $"no room in the output (0x{hr:X8})";
            return false;
        }
        data.CopyTo(new Span<byte>(buffer, data.Length));
        if ((hr = ((delegate* unmanaged<nint, uint, uint, int>)Vtbl(render, 4))(render, (uint)frames, 0)) < 0)
        {
            problem = $"the output did not take the block (0x{hr:X8})";
            return false;
        }
        if (!started)
        {
            // Started once something is queued, so it does not begin with a gap.
            if ((hr = ((delegate* unmanaged<nint, int>)Vtbl(client, 10))(client)) < 0)
            {
                problem = $"the output did not start (0x{hr:X8})";
                return false;
            }
            started = true;
        }
        return true;
    }

    /// <summary>
    /// Unknown (-1): the engine's padding is what it has not taken yet, and under Wine it takes a block into
    /// its own mixer at once, so a padding of 0 is no gap; paced by the full buffer instead, as wave-out is.
    /// </summary>
    public long Queued() => -1;

    public bool CountsItsQueue() => true;

    public void Drain()
    {
        // Half a second at most, so a stalled output cannot hold up closing. A stream that never
        // started, an empty buffer or a failed query ends the loop at once.
        var deadline = Environment.TickCount64 + 500;
        while (started && Padding() is > 0 and not uint.MaxValue && Environment.TickCount64 < deadline)
        {
            WindowsAudio.WaitForSingleObject(doneEvent, 20);
        }
    }

    public void Dispose()
    {
        // Makes a second call harmless, relying on the zeroing at the end.
        if (client == 0)
        {
            return;
        }
        if (started)
        {
            ((delegate* unmanaged<nint, int>)Vtbl(client, 11))(client);
        }
        Release(render);
        Release(client);
        Release(device);
        Release(enumerator);
        WindowsAudio.CloseHandle(doneEvent);
        render = client = device = enumerator = doneEvent = 0;
    }

    /// <summary>
    /// A COM object begins with a pointer to its function table. Slots count from 0 and include the
    /// three IUnknown methods, so an interface's own first method is slot 3.
    /// </summary>
    private static void* Vtbl(nint obj, int slot) => (*(void***)obj)[slot];

    private static void Release(nint obj)
    {
        // Zero handles are skipped, which lets Open's cleanup run after a failure at any step.
        // Slot 2 is IUnknown::Release.
        if (obj != 0)
        {
            ((delegate* unmanaged<nint, uint>)Vtbl(obj, 2))(obj);
        }
    }

    [LibraryImport("ole32.dll")]
    private static partial int CoInitializeEx(nint reserved, uint coInit);

    [LibraryImport("ole32.dll")]
    private static partial int CoCreateInstance(Guid* clsid, nint outer, uint context, Guid* iid, nint* instance);

    [LibraryImport("ole32.dll")]
    private static partial void CoTaskMemFree(void* block);
}
