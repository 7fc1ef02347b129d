using System.Runtime.InteropServices;

namespace Chocolatera.Desktop.Drawing;

/// <summary>
/// The frame's drawing handed to the GPU (or the software rasteriser's threads) before the wait,
/// with a fence to tell when its pixels are made. The host polls the pointer until then and
/// swaps only after: a swap that had to wait for the pixels would hold the main thread, and a
/// tap, longer than the poll interval. Without fences (a driver below OpenGL 3.2) the swap waits.
/// </summary>
internal static unsafe class RenderFence
{
    private const uint SyncGpuCommandsComplete = 0x9117;
    private const uint TimeoutExpired = 0x911B;

    private static readonly delegate* unmanaged<void> Flush;
    private static readonly delegate* unmanaged<void> Finish;
    private static readonly delegate* unmanaged<uint, uint, IntPtr> FenceSync;
    private static readonly delegate* unmanaged<IntPtr, uint, ulong, uint> ClientWaitSync;
    private static readonly delegate* unmanaged<IntPtr, void> DeleteSync;

    private static readonly IntPtr Lib;
    private static IntPtr _fence;

    static RenderFence()
    {
        if (!TryLoad(out var lib))
            return;
        Lib = lib;
        Flush = (delegate* unmanaged<void>)Find(lib, "glFlush");
        Finish = (delegate* unmanaged<void>)Find(lib, "glFinish");
        FenceSync = (delegate* unmanaged<uint, uint, IntPtr>)Find(lib, "glFenceSync");
        ClientWaitSync = (delegate* unmanaged<IntPtr, uint, ulong, uint>)Find(lib, "glClientWaitSync");
        DeleteSync = (delegate* unmanaged<IntPtr, void>)Find(lib, "glDeleteSync");
    }

    /// <summary>Starts the drawing of the frame submitted so far; call on the thread that draws.</summary>
    public static void Start()
    {
        Release();
        if (FenceSync is not null && ClientWaitSync is not null)
            _fence = FenceSync(SyncGpuCommandsComplete, 0);
        if (Flush is not null)
            Flush();
    }

    /// <summary>Whether the pixels of the frame are made (true when that cannot be known).</summary>
    public static bool Done()
    {
        if (_fence == IntPtr.Zero)
            return true;
        // Signalled, or a failed wait, which no amount of waiting mends.
        if (ClientWaitSync(_fence, 0, 0) == TimeoutExpired)
            return false;
        Release();
        return true;
    }

    /// <summary>
    /// Blocks until the pixels are made or the timeout runs out, leaving the processor to the
    /// threads making them; true once they are made (or when that cannot be known).
    /// </summary>
    public static bool Wait(long timeoutTicks)
    {
        if (_fence == IntPtr.Zero)
            return true;
        ulong ns = (ulong)Math.Max(0, timeoutTicks * (1_000_000_000.0 / System.Diagnostics.Stopwatch.Frequency));
        if (ClientWaitSync(_fence, 0, ns) == TimeoutExpired)
            return false;
        Release();
        return true;
    }

    /// <summary>Waits until the pixels are made: only to time the rendering.</summary>
    public static void WaitForRendering()
    {
        if (Finish is not null)
            Finish();
    }

    private static void Release()
    {
        if (_fence != IntPtr.Zero && DeleteSync is not null)
            DeleteSync(_fence);
        _fence = IntPtr.Zero;
    }

    private static bool TryLoad(out IntPtr lib)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out lib))
                return true;
        lib = IntPtr.Zero;
        return false;
    }

    /// <summary>A GL function of the current context, or null when the system's GL has none.</summary>
    internal static void* Function(string name) => Lib == IntPtr.Zero ? null : Find(Lib, name);

    /// <summary>The current context's GL_RENDERER string ("llvmpipe (LLVM ...)"); empty where GL cannot say.</summary>
    internal static string RendererName()
    {
        const uint glRenderer = 0x1F01;
        var glGetString = (delegate* unmanaged<uint, byte*>)Function("glGetString");
        return glGetString is null ? "" : Marshal.PtrToStringUTF8((IntPtr)glGetString(glRenderer)) ?? "";
    }

    /// <summary>A GL function of the current context: exported directly, or through the system's loader.</summary>
    private static void* Find(IntPtr lib, string name)
    {
        if (NativeLibrary.TryGetExport(lib, name, out var f))
            return (void*)f;
        string loader = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
        if (!NativeLibrary.TryGetExport(lib, loader, out var l))
            return null;
        var getProc = (delegate* unmanaged<byte*, void*>)l;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            void* found = getProc(p);
            // wglGetProcAddress answers 1, 2, 3 or -1 for what it does not have.
            return (nint)found is 0 or 1 or 2 or 3 or -1 ? null : found;
        }
    }
}
