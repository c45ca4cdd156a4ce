/*
 * Feeds a sample memory map, line by line, to the scan that picks which mappings of the program
 * may be let go, and compares the address ranges it collects with the expected ones.
 */
using System.Text;

namespace Pairline.Desktop.Tests;

public class LeftoversTests
{
    // A trimmed /proc/self/smaps: the program's own mappings (one changed by relocations, one writable), a
    // library's, a path that only ends like the program's and the program's file replaced on disk.
    private const string Smaps = """
        55c2bf3c9000-55c2bf3d6000 r--p 00000000 fe:00 1745154                    /opt/game/Pairline
        Size:                 52 kB
        Rss:                  52 kB
        Anonymous:             0 kB
        VmFlags: rd mr mw me dw sd
        55c2bf3d6000-55c2bf6de000 r-xp 0000d000 fe:00 1745154                    /opt/game/Pairline
        Size:               3104 kB
        Anonymous:             0 kB
        55c2bf930000-55c2bf932000 r--p 00566000 fe:00 1745154                    /opt/game/Pairline
        Size:                  8 kB
        Anonymous:             8 kB
        55c2bf932000-55c2bf940000 rw-p 00568000 fe:00 1745154                    /opt/game/Pairline
        Anonymous:             0 kB
        7f6171d22000-7f6171db8000 r-xp 0002e000 fe:00 332024                     /usr/lib/x86_64-linux-gnu/libasound.so.2.0.0
        Anonymous:             0 kB
        7f6171e00000-7f6171e10000 r-xp 00000000 fe:00 332025                     /old/opt/game/Pairline
        Anonymous:             0 kB
        7f6171f00000-7f6171f10000 r-xp 00000000 fe:00 1745154                    /opt/game/Pairline (deleted)
        Anonymous:             0 kB
        7ffd5a1e3000-7ffd5a204000 rw-p 00000000 00:00 0                          [stack]
        Anonymous:           132 kB
        """;

    [Fact]
    public void OnlyTheProgramsOwnUnchangedReadOnlyMappingsAreLetGo()
    {
        // The path is given as bytes and has to match a mapping's path in full:
        // "/old/opt/game/Pairline" and the "(deleted)" entry both contain it and are still left
        // out.
        var scan = new Leftovers.MappingScan(Encoding.UTF8.GetBytes("/opt/game/Pairline"));
        foreach (var line in Smaps.Split('\n'))
        {
            // Order matters: the Anonymous line carries no address and belongs to the last header
            // before it. The third mapping is read-only like the first, and only its 8 kB there
            // rules it out.
            scan.Line(Encoding.UTF8.GetBytes(line));
        }
        // The two ranges touch at 55c2bf3d6000 but are expected as separate entries, in the order
        // they were read.
        Assert.Equal([(0x55c2bf3c9000, 0x55c2bf3d6000), (0x55c2bf3d6000, 0x55c2bf6de000)], scan.Unchanged.Select(m => ((ulong)m.Start, (ulong)m.End)));
    }
}
