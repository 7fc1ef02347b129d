using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Chocolatera.Desktop.Window;

/// <summary>
/// Xlib's own handlers end the process: an X error (a request the server refused) with exit 1,
/// a lost connection (the server gone) with exit 1 or worse. The game's handlers keep it: an
/// error is counted and the host decides what to draw from then on; a lost display saves and
/// ends the game with a message and <see cref="DisplayLostExitCode"/>.
/// </summary>
internal static unsafe class XErrors
{
    /// <summary>The exit code when the display went away while the game ran.</summary>
    public const int DisplayLostExitCode = 5;

    private static delegate* unmanaged<IntPtr, IntPtr> _setErrorHandler;
    private static int _mainThread;
    private static volatile Action? _lost;
    private static int _ending;
    private static long _errors;
    private static int _lastError, _lastRequest, _lastMinor;

    /// <summary>X errors seen so far.</summary>
    public static long Count => Interlocked.Read(ref _errors);

    /// <summary>The last error seen, as Xlib names its parts.</summary>
    public static string Last => $"error {Volatile.Read(ref _lastError)}, request {Volatile.Read(ref _lastRequest)}.{Volatile.Read(ref _lastMinor)}";

    /// <summary>
    /// What saves and says why when the display goes; it runs once, on the thread that runs the
    /// frames, and the process ends after it. Unset, the game only says why.
    /// </summary>
    public static Action? Lost
    {
        set => _lost = value;
    }

    /// <summary>Puts the game's handlers in place, from the thread that runs the frames (the only one that may save).</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError)
            || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIo))
            return;
        _mainThread = Environment.CurrentManagedThreadId;
        _setErrorHandler = (delegate* unmanaged<IntPtr, IntPtr>)setError;
        Reinstall();
        ((delegate* unmanaged<IntPtr, IntPtr>)setIo)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnLost);
    }

    /// <summary>Puts the error handler back, for after a window-layer call that may have replaced it with Xlib's.</summary>
    public static void Reinstall()
    {
        if (_setErrorHandler is not null)
            _setErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int>)&OnError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, XErrorEvent* e)
    {
        // No Xlib call in here: the handler runs inside one.
        Volatile.Write(ref _lastError, e->ErrorCode);
        Volatile.Write(ref _lastRequest, e->RequestCode);
        Volatile.Write(ref _lastMinor, e->MinorCode);
        Interlocked.Increment(ref _errors);
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnLost(IntPtr display)
    {
        // Xlib ends the process when this returns, so it never does. Another thread's connection
        // (the button listener's) waits here for the frame thread to find its own gone and save.
        if (Environment.CurrentManagedThreadId != _mainThread || Interlocked.Exchange(ref _ending, 1) != 0)
            Thread.Sleep(Timeout.Infinite);
        try
        {
            if (_lost is { } lost)
                lost();
            else
                Console.Error.WriteLine("The display went away (the X server ended or the connection to it broke); the game has ended.");
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine(ex);
        }
        // Not exit(): its handlers (the GL driver's) would talk to the display that is gone.
        Exit(DisplayLostExitCode);
        return 0;
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void Exit(int code);

    /// <summary>Xlib's XErrorEvent.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public IntPtr ResourceId;
        public IntPtr Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }
}
