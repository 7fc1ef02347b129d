using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Chocolatera.Desktop.OS;

/// <summary>
/// The Windows game is a window program: started from a console it gets none of its own, so what
/// it has to say before playing (its version, its help, why it will not start) would vanish.
/// Then the text goes to the console it was started from, if there is one; output already led to
/// a file or a pipe stays there.
/// </summary>
internal static class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11, StdError = -12;
    private const uint GenericWrite = 0x4000_0000, FileShareWrite = 2, OpenExisting = 3;

    private static bool _tried;

    /// <summary>The options that print and end, before any window.</summary>
    public static bool Prints(string[] args) => args.Any(a => a is "--version" or "--help" or "-h" or "-?" or "/?" or "/h");

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows() || _tried)
            return;
        _tried = true;
        bool output = GetStdHandle(StdOutput) is not 0 and not -1, error = GetStdHandle(StdError) is not 0 and not -1;
        if ((output && error) || !AttachConsole(AttachParentProcess))
            return;
        var console = new SafeFileHandle(CreateFileW("CONOUT$", GenericWrite, FileShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero), ownsHandle: true);
        if (console.IsInvalid)
            return;
        var writer = new StreamWriter(new FileStream(console, FileAccess.Write), Console.OutputEncoding) { AutoFlush = true };
        // A console prompt came back when the program started: the text begins on a line of its own.
        writer.WriteLine();
        if (!output)
            Console.SetOut(writer);
        if (!error)
            Console.SetError(writer);
    }

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int process);

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint disposition, uint flags, IntPtr template);
}
