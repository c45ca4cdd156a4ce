/*
 * Declares the native wave format record and kernel32 event calls without holding state, so
 * callers own each handle from CreateEventW to CloseHandle.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Pairline.Desktop.Sound;

/// <summary>What the two Windows outputs share: the sample format record both APIs take and the event calls that pace their writes.</summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsAudio
{
    public const ushort FormatPcm = 1;
    public const ushort FormatIeeeFloat = 3;

    /// <summary>
    /// Pack = 2 keeps the native size of 18 bytes; default packing would pad it to 20.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 2)]
    public struct WaveFormatEx
    {
        public ushort FormatTag;
        public ushort Channels;
        public uint SamplesPerSec;
        public uint AvgBytesPerSec;
        /// <summary>
        /// For PCM, Channels * BitsPerSample / 8: 16-bit stereo gives 4.
        /// </summary>
        public ushort BlockAlign;
        public ushort BitsPerSample;
        public ushort Size;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    public static partial nint CreateEventW(nint attributes, int manualReset, int initialState, nint name);

    /// <summary>
    /// Returns 0 once the event is signalled, 0x102 on timeout.
    /// </summary>
    [LibraryImport("kernel32.dll")]
    public static partial uint WaitForSingleObject(nint handle, uint milliseconds);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool CloseHandle(nint handle);
}
