using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Chocolatera.Desktop.Frames;

/// <summary>
/// Sleeps for less than a millisecond where the system allows it (Linux, macOS), so that the
/// pacer need not spin for the last bit of a frame's time; elsewhere a short wait spins.
/// </summary>
internal static partial class Nap
{
    private static readonly bool Precise = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();
    private static readonly long Millisecond = Stopwatch.Frequency / 1000;

    public static void For(long ticks)
    {
        if (ticks <= 0)
            return;
        if (Precise)
        {
            long ns = (long)(ticks * (1_000_000_000.0 / Stopwatch.Frequency));
            var request = new TimeSpec { Seconds = (nint)(ns / 1_000_000_000), Nanoseconds = (nint)(ns % 1_000_000_000) };
            _ = nanosleep(in request, IntPtr.Zero);
        }
        else if (ticks > Millisecond + Millisecond / 4)
        {
            Thread.Sleep(1);
        }
        else
        {
            Thread.SpinWait(64);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int nanosleep(in TimeSpec request, IntPtr remaining);
}
