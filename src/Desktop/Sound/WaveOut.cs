using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Pairline.Desktop.Sound;

/// <summary>
/// A playback device through Windows' wave-out API (the default device, shared with other programs). A ring of
/// period-sized buffers stays queued on the device; a write waits on the device's event until the oldest one
/// has played, so the thread keeps the same pace and the same small queue as on ALSA.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed unsafe partial class WaveOutDevice : ISoundDevice
{
    private const string Winmm = "winmm.dll";
    private const uint WaveMapper = 0xFFFFFFFF;
    private const uint CallbackEvent = 0x00050000;
    private const uint WhdrDone = 0x00000001;
    private const uint WhdrInQueue = 0x00000010;
    private const uint WaitTimeout = 0x00000102;

    [StructLayout(LayoutKind.Sequential)]
    private struct WaveHdr
    {
        public byte* Data;
        public uint BufferLength;
        public uint BytesRecorded;
        public nuint User;
        public uint Flags;
        public uint Loops;
        public WaveHdr* Next;
        public nuint Reserved;
    }

    /// <summary>
    /// Buffers in the ring (5 ms each). The API hands a buffer back once the system's mixer has taken it, not
    /// when it is heard, and the writes that wait for one pace the feeder: shorter rings ran dry under Wine
    /// (4: the feeder fell behind; 8 and 12: a late period in most runs), 16 played clean.
    /// </summary>
    private const int MinPeriods = 16;

    private nint handle;
    private readonly nint doneEvent;
    private readonly WaveHdr* headers;
    private readonly int count;
    private readonly int blockBytes;
    private int next;
    private long written;

    private WaveOutDevice(nint handle, nint doneEvent, int rate, int channels, bool isFloat, int period, int periods)
    {
        this.handle = handle;
        this.doneEvent = doneEvent;
        Rate = rate;
        Channels = channels;
        IsFloat = isFloat;
        PeriodFrames = period;
        count = periods;
        BufferFrames = period * periods;
        blockBytes = period * channels * (isFloat ? 4 : 2);
        // The device reads the headers and their samples while they are queued: memory the collector never moves.
        headers = (WaveHdr*)NativeMemory.AllocZeroed((nuint)(sizeof(WaveHdr) * periods));
        for (var i = 0; i < periods; i++)
        {
            headers[i].Data = (byte*)NativeMemory.AllocZeroed((nuint)blockBytes);
            headers[i].BufferLength = (uint)blockBytes;
            headers[i].Flags = WhdrDone;
        }
    }

    public string Name => "wave-out";
    public int Rate { get; }
    public int Channels { get; }
    public bool IsFloat { get; }
    public int PeriodFrames { get; }
    public int BufferFrames { get; }
    public int Underruns { get; private set; }

    /// <summary>Opens the default device (float samples if it takes them, else 16-bit), or returns null with the reason.</summary>
    public static WaveOutDevice? Open(int rate, int period, int periods, out string? problem)
    {
        problem = null;
        try
        {
            if (waveOutGetNumDevs() == 0)
            {
                problem = "there is none";
                return null;
            }
            var doneEvent = WindowsAudio.CreateEventW(0, 0, 0, 0);
            if (doneEvent == 0)
            {
                problem = $"no event for the device (error {Marshal.GetLastPInvokeError()})";
                return null;
            }
            foreach (var isFloat in (bool[])[true, false])
            {
                var bits = (ushort)(isFloat ? 32 : 16);
                var format = new WindowsAudio.WaveFormatEx
                {
                    FormatTag = isFloat ? WindowsAudio.FormatIeeeFloat : WindowsAudio.FormatPcm,
                    Channels = 2,
                    SamplesPerSec = (uint)rate,
                    BlockAlign = (ushort)(2 * bits / 8),
                    BitsPerSample = bits,
                    AvgBytesPerSec = (uint)(rate * 2 * bits / 8),
                };
                var err = waveOutOpen(out var h, WaveMapper, &format, doneEvent, 0, CallbackEvent);
                if (err == 0)
                {
                    var device = new WaveOutDevice(h, doneEvent, rate, 2, isFloat, period, Math.Max(MinPeriods, periods));
                    if (device.PrepareAll(out problem))
                    {
                        return device;
                    }
                    device.Dispose();
                    return null;
                }
                problem = Error(err);
            }
            WindowsAudio.CloseHandle(doneEvent);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the wave-out library is missing ({e.Message})";
            return null;
        }
    }

    private bool PrepareAll(out string? problem)
    {
        for (var i = 0; i < count; i++)
        {
            var err = waveOutPrepareHeader(handle, &headers[i], (uint)sizeof(WaveHdr));
            if (err != 0)
            {
                problem = Error(err);
                return false;
            }
            // Prepared, not yet queued: free to be filled.
            headers[i].Flags |= WhdrDone;
        }
        problem = null;
        return true;
    }

    private bool Queued(int i) => (Volatile.Read(ref headers[i].Flags) & WhdrDone) == 0;

    public bool Write(ReadOnlySpan<byte> data, int frames, out bool underrun, out string? problem)
    {
        underrun = false;
        problem = null;
        if (data.Length != blockBytes || frames != PeriodFrames)
        {
            problem = $"a block of {frames} frames where the device takes {PeriodFrames}";
            return false;
        }
        var h = &headers[next];
        // Wait for the oldest buffer to come back; the event is set whenever the device finishes one.
        var waited = 0;
        while (Queued(next))
        {
            if (WindowsAudio.WaitForSingleObject(doneEvent, 200) == WaitTimeout && ++waited >= 10)
            {
                problem = "the device stopped taking sound";
                return false;
            }
        }
        if (written > 0 && RanDry())
        {
            underrun = true;
            Underruns++;
        }
        data.CopyTo(new Span<byte>(h->Data, blockBytes));
        h->Flags &= ~WhdrDone;
        var err = waveOutWrite(handle, h, (uint)sizeof(WaveHdr));
        if (err != 0)
        {
            h->Flags |= WhdrDone;
            problem = Error(err);
            return false;
        }
        written += frames;
        next = (next + 1) % count;
        return true;
    }

    /// <summary>True when every buffer has come back: the device went without sound before this write.</summary>
    private bool RanDry()
    {
        for (var i = 0; i < count; i++)
        {
            if (Queued(i))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Unknown (-1): a buffer comes back when the system's mixer has taken it, which may be well before it is
    /// heard, so a count of buffers kept the queue too short and it ran dry. The blocking write paces the
    /// feeder instead: the ring is the queue.
    /// </summary>
    public long Queued() => -1;

    /// <summary>The whole ring is kept: shortening it is what made it run dry.</summary>
    public bool CountsItsQueue() => true;

    public void Drain()
    {
        var deadline = Environment.TickCount64 + 500;
        for (var i = 0; i < count; i++)
        {
            while (Queued(i) && Environment.TickCount64 < deadline)
            {
                WindowsAudio.WaitForSingleObject(doneEvent, 20);
            }
        }
    }

    public void Dispose()
    {
        if (handle == 0)
        {
            return;
        }
        waveOutReset(handle);
        for (var i = 0; i < count; i++)
        {
            waveOutUnprepareHeader(handle, &headers[i], (uint)sizeof(WaveHdr));
            NativeMemory.Free(headers[i].Data);
        }
        NativeMemory.Free(headers);
        waveOutClose(handle);
        WindowsAudio.CloseHandle(doneEvent);
        handle = 0;
    }

    private static string Error(uint err)
    {
        var text = stackalloc char[256];
        return waveOutGetErrorTextW(err, text, 256) == 0 ? new string(text) : $"wave-out error {err}";
    }

    [LibraryImport(Winmm)]
    private static partial uint waveOutGetNumDevs();

    [LibraryImport(Winmm)]
    private static partial uint waveOutOpen(out nint handle, uint deviceId, WindowsAudio.WaveFormatEx* format, nint callback, nint instance, uint flags);

    [LibraryImport(Winmm)]
    private static partial uint waveOutPrepareHeader(nint handle, WaveHdr* header, uint size);

    [LibraryImport(Winmm)]
    private static partial uint waveOutUnprepareHeader(nint handle, WaveHdr* header, uint size);

    [LibraryImport(Winmm)]
    private static partial uint waveOutWrite(nint handle, WaveHdr* header, uint size);

    [LibraryImport(Winmm)]
    private static partial uint waveOutReset(nint handle);

    [LibraryImport(Winmm)]
    private static partial uint waveOutClose(nint handle);

    [LibraryImport(Winmm)]
    private static partial uint waveOutGetErrorTextW(uint err, char* text, uint size);
}
