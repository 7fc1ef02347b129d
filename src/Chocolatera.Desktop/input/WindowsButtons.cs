/*
 * Swaps the window's procedure for one that records left-button messages in a static queue, then
 * forwards each message to the procedure it replaced. The raylib window must exist before Open,
 * which otherwise returns null.
 */
using System.Runtime.InteropServices;
using Chocolatera.Platform;
using Raylib_cs;

namespace Chocolatera.Desktop.Input;

/// <summary>
/// The game's window procedure is wrapped by one that notes every left-button message before
/// passing it on, in the order the system sends them.
/// </summary>
internal static unsafe class WindowsButtons
{
    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201, WmLButtonUp = 0x0202, WmLButtonDblClk = 0x0203;

    private static TapQueue? _taps;
    private static IntPtr _previous;

    public static TapQueue? Open(ILog log)
    {
        IntPtr window = (IntPtr)Raylib.GetWindowHandle();
        // A second call must not wrap again: _previous would then hold Procedure itself, and each
        // message would recurse without end.
        if (window == IntPtr.Zero || _taps is not null)
            return _taps;
        var taps = new TapQueue();
        _taps = taps;
        delegate* unmanaged<IntPtr, uint, IntPtr, IntPtr, IntPtr> proc = &Procedure;
        _previous = SetWindowLongPtrW(window, GwlpWndProc, (IntPtr)proc);
        if (_previous == IntPtr.Zero)
        {
            _taps = null;
            log.Line($"Los clics no se leen de la ventana (error {Marshal.GetLastPInvokeError()}): un toque muy corto puede perderse");
            return null;
        }
        return taps;
    }

    [UnmanagedCallersOnly]
    private static IntPtr Procedure(IntPtr window, uint message, IntPtr w, IntPtr l)
    {
        // Where the window class enables double clicks, a quick second press arrives as this
        // message instead of a plain down; unrecorded, its release would find nothing held and
        // TapQueue would drop the tap.
        if (message is WmLButtonDown or WmLButtonDblClk)
            _taps?.Add(true);
        else if (message == WmLButtonUp)
            _taps?.Add(false);
        return CallWindowProcW(_previous, window, message, w, l);
    }

    [DllImport("user32.dll", SetLastError = true)]
    private static extern IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [DllImport("user32.dll")]
    private static extern IntPtr CallWindowProcW(IntPtr previous, IntPtr window, uint message, IntPtr w, IntPtr l);
}
