using Chocolatera.Audio;
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Presentation;

namespace Chocolatera.Tests.Audio;

/// <summary>The main island with its settings panel opened the way a player opens it.</summary>
internal static class SettingsScene
{
    public const string MusicBar = "Barra_Musica";
    public const string EffectsBar = "Barra_Efectos";

    /// <summary>
    /// The first Step comes before the clicks so that the scene has run a frame, and the assertion
    /// stops a test early if the panel did not open.
    /// </summary>
    public static HeadlessHost Open(params (string Key, float Value)[] stored)
    {
        var host = new HeadlessHost(new MemoryPreferences(stored.Select(s => KeyValuePair.Create(s.Key, s.Value)))).Step();
        host.Click("Nav_Pausa").Click("Pausa_Ajustes");
        Assert.True(host.Scene.Get("PanelAjustes").ActiveInHierarchy);
        return host;
    }

    public static FillImage Fill(this HeadlessHost host, string bar) =>
        host.Scene.Get(bar + "_Relleno").GetComponent<FillImage>()!;

    /// <summary>
    /// Any name other than MusicBar gives the effects key, so a mistyped bar is not reported here.
    /// </summary>
    public static string KeyOf(string bar) => bar == MusicBar ? SaveKeys.MusicVolume : SaveKeys.EffectsVolume;

    /// <summary>
    /// NaN marks a key that was never stored; it equals no volume, not even 0.
    /// </summary>
    public static float Stored(this HeadlessHost host, string bar) => host.Prefs.GetFloat(KeyOf(bar), float.NaN);

    /// <summary>
    /// Barra_Musica becomes Perilla_Musica.
    /// </summary>
    public static float KnobX(this HeadlessHost host, string bar) =>
        host.Scene.Get(bar.Replace("Barra_", "Perilla_")).WorldPosition.X;

    /// <summary>
    /// Barra_Musica becomes Ajustes_Musica_Porcentaje.
    /// </summary>
    public static string Percent(this HeadlessHost host, string bar) =>
        host.TextOf(bar.Replace("Barra_", "Ajustes_") + "_Porcentaje");

    /// <summary>A press on the bar's middle height at <paramref name="x"/>, then moves to each point, one frame each.</summary>
    public static HeadlessHost Drag(this HeadlessHost host, string bar, float x, params (float X, float Y)[] moves)
    {
        // The pointer is still down on return, so a test can look at the bar in mid-drag; call
        // Release to end the gesture.
        var (_, y) = host.CentreOf(bar);
        host.Game.Enqueue(PointerEvent.Down(x, y));
        host.Step();
        foreach (var (mx, my) in moves)
        {
            host.Game.Enqueue(PointerEvent.Move(mx, my));
            host.Step();
        }
        return host;
    }

    public static HeadlessHost Release(this HeadlessHost host, float x, float y)
    {
        host.Game.Enqueue(PointerEvent.Up(x, y));
        return host.Step();
    }

    public static AudioSource MusicSource(this HeadlessHost host) => host.Behaviour<AudioModify>().__audio;

    /// <summary>The scene's effect sources as its objects hold them, in the order of the effects' names; not as the bar holds them.</summary>
    public static AudioSource[] EffectSources(this HeadlessHost host) =>
        [.. Synth.EffectNames.Select(n => host.Scene.Get("Sonido_" + n).GetComponent<AudioSource>()!)];
}
