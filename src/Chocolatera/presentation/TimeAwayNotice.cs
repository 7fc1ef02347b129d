using System.Globalization;
using Chocolatera.Progress;
using Chocolatera.Platform;

namespace Chocolatera.Presentation;

/// <summary>
/// Tells the player, once, what the producers made while the game was closed: opens its panel
/// when the scene starts if the host added anything, and forgets the report so that a return to
/// this scene says nothing again.
/// </summary>
public sealed class TimeAwayNotice : Behaviour
{
    public SceneObject Panel = null!;
    public TextLabel Duration = null!;
    public TextLabel Earned = null!;
    public TextLabel Limit = null!;

    private void OnCreate()
    {
        var report = Services.Away;
        Panel.SetActive(false);
        if (report is null || report.Shown || report.Frames == 0 || report.Earned == 0f)
            return;
        report.Shown = true;
        Duration.SetText($"Has estado fuera {DurationText(report.Seconds)}");
        Earned.SetText($"+{NumberNotation.Format(report.Earned)} chocolates");
        Limit.SetText(report.Limited
            ? $"Se cuentan hasta {TimeAway.LimitText(TimeAway.LimitHours(PlayerPrefs))} (se cambia en Ajustes)"
            : "Tus productores no han parado");
        Panel.SetActive(true);
    }

    public void Cerrar() => Panel.SetActive(false);

    /// <summary>"45 s", "12 min", "3 h 5 min", "2 d 4 h": the two largest units, cut rather than rounded.</summary>
    public static string DurationText(double seconds)
    {
        long s = (long)Math.Floor(Math.Max(0, seconds));
        long d = s / 86400, h = s % 86400 / 3600, m = s % 3600 / 60;
        string Num(long v) => v.ToString(CultureInfo.InvariantCulture);
        if (d > 0)
            return h > 0 ? $"{Num(d)} d {Num(h)} h" : $"{Num(d)} d";
        if (h > 0)
            return m > 0 ? $"{Num(h)} h {Num(m)} min" : $"{Num(h)} h";
        if (m > 0)
            return $"{Num(m)} min";
        return $"{Num(s)} s";
    }
}

/// <summary>The Ajustes button that chooses how much of the time away counts: off, 1 h, 8 h or 24 h.</summary>
public sealed class TimeAwayLimit : Behaviour
{
    public TextLabel Caption = null!;

    private void OnCreate() => Show();

    public void Cambiar()
    {
        PlayerPrefs.SetFloat(TimeAway.LimitKey, TimeAway.NextLimit(TimeAway.LimitHours(PlayerPrefs)));
        Show();
    }

    private void Show()
    {
        float hours = TimeAway.LimitHours(PlayerPrefs);
        Caption.SetText(hours == 0f ? "Producir sin jugar: no" : $"Producir sin jugar: hasta {TimeAway.LimitText(hours)}");
    }
}
