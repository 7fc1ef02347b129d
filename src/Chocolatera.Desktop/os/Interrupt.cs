using System.Runtime.InteropServices;

namespace Chocolatera.Desktop.OS;

/// <summary>Set by a signal to quit: the loop ends after its frame and saves.</summary>
internal sealed class Interrupt
{
    /// <summary>The process's one: registered first thing in Main, held until the process ends.</summary>
    public static readonly Interrupt Process = new();

    public volatile bool Signalled;

    // Held, not disposed: a signal during the last writes at the end must not end the process unsaved.
    private List<PosixSignalRegistration>? _signals;

    public void Register()
    {
        if (_signals is not null)
            return;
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
        _signals = signals;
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
