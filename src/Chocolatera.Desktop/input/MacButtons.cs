using System.Runtime.InteropServices;
using Chocolatera.Platform;

namespace Chocolatera.Desktop.Input;

/// <summary>
/// A local monitor of the application's left-button events (NSEvent), which AppKit calls for
/// each event as it is dispatched, in order, on the main thread. Its handler is a block that
/// lives as long as the process: a global block, needing no copy.
/// </summary>
internal static unsafe class MacButtons
{
    private const ulong LeftMouseDownMask = 1 << 1, LeftMouseUpMask = 1 << 2;
    private const ulong LeftMouseDown = 1, LeftMouseUp = 2;
    private const int BlockIsGlobal = 1 << 28;

    private static TapQueue? _taps;
    private static IntPtr _typeSelector;
    private static delegate* unmanaged<IntPtr, IntPtr, ulong> _sendForLong;

    [StructLayout(LayoutKind.Sequential)]
    private struct BlockDescriptor
    {
        public nuint Reserved;
        public nuint Size;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Block
    {
        public IntPtr Isa;
        public int Flags;
        public int Reserved;
        public IntPtr Invoke;
        public BlockDescriptor* Descriptor;
    }

    public static TapQueue? Open(ILog log)
    {
        if (_taps is not null)
            return _taps;
        var objc = NativeLibrary.Load("/usr/lib/libobjc.A.dylib");
        var system = NativeLibrary.Load("/usr/lib/libSystem.B.dylib");
        var getClass = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(objc, "objc_getClass");
        var register = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(objc, "sel_registerName");
        var send = NativeLibrary.GetExport(objc, "objc_msgSend");
        var addMonitor = (delegate* unmanaged<IntPtr, IntPtr, ulong, Block*, IntPtr>)send;
        _sendForLong = (delegate* unmanaged<IntPtr, IntPtr, ulong>)send;
        _typeSelector = register(Utf8("type"));
        IntPtr eventClass = getClass(Utf8("NSEvent"));
        if (eventClass == IntPtr.Zero)
            throw new InvalidOperationException("NSEvent is not loaded");

        var descriptor = (BlockDescriptor*)NativeMemory.AllocZeroed((nuint)sizeof(BlockDescriptor));
        descriptor->Size = (nuint)sizeof(Block);
        var block = (Block*)NativeMemory.AllocZeroed((nuint)sizeof(Block));
        block->Isa = NativeLibrary.GetExport(system, "_NSConcreteGlobalBlock");
        block->Flags = BlockIsGlobal;
        delegate* unmanaged<Block*, IntPtr, IntPtr> handler = &Handle;
        block->Invoke = (IntPtr)handler;
        block->Descriptor = descriptor;

        _taps = new TapQueue();
        IntPtr monitor = addMonitor(eventClass, register(Utf8("addLocalMonitorForEventsMatchingMask:handler:")), LeftMouseDownMask | LeftMouseUpMask, block);
        if (monitor == IntPtr.Zero)
        {
            _taps = null;
            log.Line("Los clics no se leen del sistema: un toque muy corto puede perderse");
        }
        return _taps;
    }

    /// <summary>The event goes on unchanged: the monitor only notes it.</summary>
    [UnmanagedCallersOnly]
    private static IntPtr Handle(Block* self, IntPtr e)
    {
        if (e != IntPtr.Zero)
        {
            ulong type = _sendForLong(e, _typeSelector);
            if (type == LeftMouseDown)
                _taps?.Add(true);
            else if (type == LeftMouseUp)
                _taps?.Add(false);
        }
        return e;
    }

    /// <summary>A name as C wants it, kept for the life of the process.</summary>
    private static byte* Utf8(string s)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(s + "\0");
        var p = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(p, bytes.Length));
        return p;
    }
}
