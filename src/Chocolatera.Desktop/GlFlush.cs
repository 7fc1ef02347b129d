using System.Runtime.InteropServices;

namespace Chocolatera.Desktop;

/// <summary>
/// glFlush, to hand the frame's drawing to the GPU (or the software rasteriser's threads) before
/// the wait instead of at the swap: the swap then costs only the copy, and the pointer is polled
/// while the pixels are being made.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find("glFlush");
    private static readonly delegate* unmanaged<void> Finish = Find("glFinish");

    public static void Run()
    {
        if (Flush is not null)
            Flush();
    }

    /// <summary>Waits until the frame's pixels are made: only to time the rendering.</summary>
    public static void WaitForRendering()
    {
        if (Finish is not null)
            Finish();
    }

    private static delegate* unmanaged<void> Find(string function)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, function, out var f))
                return (delegate* unmanaged<void>)f;
        }
        return null;
    }
}
