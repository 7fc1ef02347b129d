using System.Runtime.InteropServices;

namespace Chocolatera.Desktop;

/// <summary>Set by a signal to quit: the loop ends after its frame and saves.</summary>
internal sealed class Interrupt
{
    public volatile bool Signalled;

    public List<PosixSignalRegistration> Register()
    {
        var signals = new List<PosixSignalRegistration>();
        foreach (var signal in Ending())
        {
            try
            {
                signals.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
        return signals;
    }

    /// <summary>
    /// Every signal whose default would end the game unsaved. QUIT, USR1 and USR2 have no name
    /// in .NET; their numbers are the system's own.
    /// </summary>
    private static IEnumerable<PosixSignal> Ending()
    {
        yield return PosixSignal.SIGINT;
        yield return PosixSignal.SIGTERM;
        yield return PosixSignal.SIGHUP;
        if (OperatingSystem.IsLinux())
        {
            yield return (PosixSignal)3;
            yield return (PosixSignal)10;
            yield return (PosixSignal)12;
        }
        else if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            yield return (PosixSignal)3;
            yield return (PosixSignal)30;
            yield return (PosixSignal)31;
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The process is not cut short here.
        context.Cancel = true;
        Signalled = true;
    }
}
