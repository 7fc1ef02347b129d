namespace Chocolatera.Desktop.Window;

/// <summary>
/// As the window opens, its layer opens the X input method, which reads the locale's whole
/// compose table (some 5,700 lines for a UTF-8 locale) a character at a time: about a third of
/// the window's opening. The game reads keys and never typed text, which is all that table
/// serves, so the C library's environment names an empty one for that moment, and has the
/// player's own setting back once the window is open, for whatever the game starts later.
/// Overwriting or removing a variable leaves the environment's list where it is; adding one may
/// move it, so it is added before other threads run.
/// </summary>
internal static class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";
    public const string Empty = "/dev/null";

    /// <summary>An empty table named until disposed; nothing where the window layer is not X11's.</summary>
    public static Named? Emptied()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        string? players = NativeEnvironment.Get(Variable);
        return NativeEnvironment.Set(Variable, Empty) ? new Named(players) : null;
    }

    /// <summary>Puts the player's value back, or takes ours away when there was none.</summary>
    internal sealed class Named(string? players) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            _ = players is null ? NativeEnvironment.Remove(Variable) : NativeEnvironment.Set(Variable, players);
        }
    }

    /// <summary>The value in the C library's environment, where the window layer reads it.</summary>
    internal static string? Current() => NativeEnvironment.Get(Variable);
}
