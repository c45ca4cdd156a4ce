using System.Runtime.InteropServices;

namespace Pairline.Desktop.Sound;

/// <summary>
/// Lifts the calling thread (the sound thread) above the frame loop and the rest of the machine where the
/// system allows it: a real-time round-robin slot, else a lower nice value, else it stays as it is.
/// </summary>
internal static partial class SoundThreadPriority
{
    private const int SchedRr = 2;
    private const int PrioProcess = 0;

    /// <summary>Raises the calling thread's priority and says how far it got.</summary>
    public static string Raise()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "normal priority";
        }
        try
        {
            // A low real-time priority is enough to come before every ordinary thread.
            var param = 10;
            if (pthread_setschedparam(pthread_self(), SchedRr, ref param) == 0)
            {
                return "real-time priority";
            }
            if (setpriority(PrioProcess, gettid(), -10) == 0)
            {
                return "nice -10";
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return "normal priority (the system allows no more)";
    }

    [LibraryImport("libc")]
    private static partial nint pthread_self();

    [LibraryImport("libc")]
    private static partial int pthread_setschedparam(nint thread, int policy, ref int param);

    [LibraryImport("libc")]
    private static partial int setpriority(int which, int who, int prio);

    [LibraryImport("libc")]
    private static partial int gettid();
}
