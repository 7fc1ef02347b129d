using System.Runtime.InteropServices;

namespace Chocolatera.Desktop.Window;

/// <summary>
/// The C library's environment, where the window layer, Mesa and the sound library read their
/// settings; the runtime's own copy of the environment never reaches them.
/// </summary>
internal static partial class NativeEnvironment
{
    public static string? Get(string name) => Marshal.PtrToStringUTF8(getenv(name));

    public static bool Set(string name, string value) => setenv(name, value, 1) == 0;

    public static bool Remove(string name) => unsetenv(name) == 0;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
