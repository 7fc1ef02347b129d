using Chocolatera.Platform;

namespace Chocolatera.Desktop.Window;

/// <summary>
/// Mesa's software renderer (llvmpipe) starts a rasterising thread per core unless
/// LP_NUM_THREADS says otherwise. Our frames take a few milliseconds at most, so more threads
/// buy nothing at 60 pictures a second and each costs processor time to wake: two cost least
/// here. The variable is read from the C library's environment when the GL context is made
/// (.NET's own environment does not reach it on Linux), and only then; which renderer it is is
/// known only after. So it is set before the window opens, unless the player set it, and
/// taken away again once the context is made, so that nothing started later inherits it.
/// </summary>
internal static class RendererThreads
{
    public const string Variable = "LP_NUM_THREADS";
    public const int Chosen = 2;

    /// <summary>What is set before the window opens: null when the player's own value stands.</summary>
    private static string? _set;
    private static string? _players;

    /// <summary>
    /// The value to set for the player's <paramref name="players"/> (null when unset): none when
    /// it is a number, which Mesa takes as it is; <see cref="Chosen"/> when it is missing or not
    /// a number, which Mesa would pass over for a thread per core.
    /// </summary>
    internal static string? ToSet(string? players) => IsNumber(players) ? null : Chosen.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>As Mesa reads it (strtol): blanks, a sign, then at least one digit.</summary>
    private static bool IsNumber(string? value)
    {
        var s = (value ?? "").AsSpan().TrimStart(" \t\n\v\f\r");
        if (s.Length > 0 && s[0] is '+' or '-')
            s = s[1..];
        return s.Length > 0 && char.IsAsciiDigit(s[0]);
    }

    /// <summary>Leaves the count to the environment, as a program that does not choose gets it (the measuring tools' yardstick).</summary>
    internal static bool AsFound { get; set; }

    private static bool _chosen;

    /// <summary>
    /// Before the first GL context (the display's check makes one): chooses the thread count where
    /// the C library's environment is Mesa's. Once until <see cref="AfterContext"/>: a second call
    /// would take our own value for the player's.
    /// </summary>
    public static void BeforeWindow()
    {
        if (AsFound || _chosen || (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()))
            return;
        _chosen = true;
        _players = NativeEnvironment.Get(Variable);
        _set = ToSet(_players);
        if (_set is not null && !NativeEnvironment.Set(Variable, _set))
            _set = null;
    }

    /// <summary>Once the GL context is current: says which renderer it is and what it was given, and takes the variable away again if it was ours.</summary>
    public static void AfterContext(ILog? log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return;
        string renderer = RenderFence.RendererName();
        log?.Line(Described(renderer, _players, _set));
        if (_set is not null)
            NativeEnvironment.Remove(Variable);
        _chosen = false;
    }

    /// <summary>The log's line for <paramref name="renderer"/>, the player's value and what the game set.</summary>
    internal static string Described(string renderer, string? players, string? set)
    {
        bool llvmpipe = renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase);
        if (!llvmpipe)
            return $"Dibujo con {(renderer.Length == 0 ? "un renderizador desconocido" : renderer)}: {Variable} no le afecta";
        if (set is null)
            return $"Dibujo por software ({renderer}): {Variable}={players} del jugador, se respeta";
        return players is null
            ? $"Dibujo por software ({renderer}): {set} hilos, elegidos por el juego ({Variable} no estaba puesta)"
            : $"Dibujo por software ({renderer}): {set} hilos, elegidos por el juego ({Variable}=\"{players}\" no es un número)";
    }
}
