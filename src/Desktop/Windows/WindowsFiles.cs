using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Pairline.Desktop.Windows;

/// <summary>The Windows side of the file helper's calls.</summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsFiles
{
    private const uint MoveFileReplaceExisting = 0x1;
    private const uint MoveFileWriteThrough = 0x8;

    /// <summary>
    /// Renames <paramref name="from"/> over <paramref name="to"/> in one step, and returns only once the rename
    /// is on the disk (what flushing the folder does on Linux); a copy across volumes is never made.
    /// </summary>
    public static void Replace(string from, string to)
    {
        if (!MoveFileExW(from, to, MoveFileReplaceExisting | MoveFileWriteThrough))
        {
            var error = Marshal.GetLastPInvokeError();
            throw error == 5 // ERROR_ACCESS_DENIED
                ? new UnauthorizedAccessException($"{to} cannot be replaced: {Marshal.GetPInvokeErrorMessage(error)}")
                : new IOException($"{Marshal.GetPInvokeErrorMessage(error)} : '{to}'", error);
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool MoveFileExW(string existing, string replacement, uint flags);
}
