/*
 * Plays the game through a headless host and checks what it counts, once for the current game and
 * once for good, and the milestones reached from those counts. Each test seeds an in-memory store,
 * builds a host on it, steps frames and presses controls by name, then reads GameProgress,
 * MilestoneToast or the panels' texts. A restart is a second host on the same store, so only what
 * the first one wrote there can carry over. Anything seeded has to be in place before the first
 * step, when the scene takes it in.
 */
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Progress;
using Chocolatera.Scenes;
using Chocolatera.Tests.Screens;

namespace Chocolatera.Tests.Progress;

/// <summary>The statistics and the milestones, kept across taps, hires, a reset, a trip and a restart.</summary>
public class StatisticsTests
{
    private static MemoryPreferences Save(params (string Key, float Value)[] values) =>
        new(values.Select(v => KeyValuePair.Create(v.Key, v.Value)));

    [Fact]
    public void Taps_hires_a_reset_and_a_restart_each_count_in_this_game_and_always()
    {
        var prefs = Save((SaveKeys.Chocolates, 1000f));
        var host = new HeadlessHost(prefs).Step();
        // The taps come before the hires so that the peak is 1000 + 3 = 1003; paying for workers
        // then lowers the count, and Highest must not follow it down.
        for (int i = 0; i < 3; i++)
            host.Click("BotonChocolate");
        // The row is named twice, so it is pressed twice and hires two workers, which then produce
        // for sixty frames.
        host.ClickPath("Nav_Mejoras > Fila_T_Contratar > Fila_T_Contratar").Step(60);
        var p = host.Behaviour<GameProgress>();
        Assert.Equal(3, p.ThisGame.Taps);
        Assert.Equal(3, p.Always.TapChocolates);
        Assert.Equal(2, p.Always.Hires[0]);
        Assert.Equal(2f, p.Owned(0));
        // Two workers' 0.04 a frame, for the frames since the second hire and half of those between.
        Assert.InRange(p.ThisGame.ProducerChocolates, 0.04 * 60, 0.04 * 62 + 0.02);
        Assert.Equal(1003f, (float)p.ThisGame.Highest, 0.1f); // before the hires paid
        // About 67 frames at 60 a second: the first step, six presses at a frame each and the
        // sixty stepped, with one frame of slack either way.
        Assert.InRange(p.Always.Seconds, 66 / 60.0, 68 / 60.0);

        // A reset empties ThisGame but only adds to Always, where the 3 taps and 2 hires stay and
        // Resets becomes 1.
        host.ClickPath("Nav_Pausa > BotonBorrar > Confirmar_Si").Step();
        Assert.Equal(0, p.ThisGame.Taps);
        Assert.Equal(0, p.ThisGame.ProducerChocolates);
        Assert.Equal(3, p.Always.Taps);
        Assert.Equal(1, p.Always.Resets);
        Assert.Equal(2, p.Always.Hires[0]);
        // The reset deletes the rules' fifteen game keys only.
        Assert.True(prefs.HasKey(StatisticsKeys.Always + "Toques"));

        // One tap after the reset tells the two records apart on restart: 1 in this game, 3 + 1 =
        // 4 for good. Nothing closes the first host, so its counts must be in the store once this
        // step ends.
        host.Click("BotonChocolate").Step();
        var again = new HeadlessHost(prefs).Step();
        var q = again.Behaviour<GameProgress>();
        Assert.Equal(1, q.ThisGame.Taps);
        Assert.Equal(4, q.Always.Taps);
        Assert.Equal(1, q.Always.Resets);
        Assert.Equal(2, q.Always.Hires[0]);
        // Owned is what the player has now, 0 since the reset, while Hires keeps the 2 ever made.
        Assert.Equal(0f, q.Owned(0));
        Assert.True(q.Always.Seconds >= 1, $"{q.Always.Seconds} s played");
    }

    [Fact]
    public void A_trip_to_the_second_island_counts_and_its_hires_count_there()
    {
        var prefs = Save((SaveKeys.Chocolates, 505f));
        var host = new HeadlessHost(prefs).Step();
        // The first press on the island brings up the purchase question, Comprar_Si answers it,
        // and the second press travels there.
        host.ClickPath("Nav_Mundo > Isla22_Dibujo > Comprar_Si > Isla22_Dibujo").Step();
        Assert.Equal(SecondIsland.BuildIndex, host.Scene.BuildIndex);
        host.ClickPath("Nav_Mejoras > Fila_T_Contratar").Step();
        // GameProgress is asked for again after each change of scene, so the checks read the
        // counts as the current scene holds them.
        var there = host.Behaviour<GameProgress>();
        Assert.Equal(1, there.ThisGame.Trips);
        Assert.Equal(1, there.Always.Trips);
        // A hire made here goes into slot 0, the same slot the first island's workers use.
        Assert.Equal(1, there.Always.Hires[0]);
        host.ClickPath("Nav_Isla").Step();
        var back = host.Behaviour<GameProgress>();
        Assert.Equal(1, back.Always.Trips);
        Assert.Equal(1, back.Always.Hires[0]);
        Assert.True(back.IsReached(Index("Comprar la segunda isla")));
    }

    [Fact]
    public void The_panel_shows_both_columns_and_closes_with_the_pause_panel()
    {
        // The 40 stored taps belong to no current game, so one tap makes the columns differ: 1 and
        // 41.
        var host = new HeadlessHost(Save((SaveKeys.Chocolates, 10f), (StatisticsKeys.Always + "Toques", 40f))).Step();
        host.Click("BotonChocolate");
        host.ClickPath($"Nav_Pausa > {StatisticsPanel.OpenButtonName}").Step();
        Assert.True(host.Scene.Get(StatisticsPanel.PanelName).ActiveInHierarchy);
        // The row's position is part of its text objects' names; looking it up by caption keeps
        // the test valid when rows are reordered.
        int taps = StatisticsView.Rows.ToList().FindIndex(r => r.Caption == "Toques");
        Assert.Equal("1", host.TextOf($"Estadistica_{taps}_Partida"));
        Assert.Equal("41", host.TextOf($"Estadistica_{taps}_Siempre"));
        // A tab that closes Ajustes closes what was opened over it.
        host.Click("Nav_Mundo");
        Assert.False(host.Scene.Get(StatisticsPanel.PanelName).activeSelf);
    }

    /// <summary>
    /// The position in Milestones.All is the number IsReached, the Logro_ texts and the bits under
    /// LowKey go by. An unknown title gives -1, so renaming a milestone means changing it here too.
    /// </summary>
    private static int Index(string title) => Milestones.All.ToList().FindIndex(m => m.Title == title);

    /// <summary>
    /// Each save stands just short of its milestone: 98 taps and three more pass 100, and 3599
    /// seconds plus 90 frames (1.5 s) pass the hour with no press, written "-". Milestones the seed
    /// already meets, such as a thousand chocolates in the first row, must not appear among the
    /// expected titles.
    /// </summary>
    public static TheoryData<string, (string, float)[], string, string[]> Reaching() => new()
    {
        { "a first hire", [(SaveKeys.Chocolates, 1000f)], "Nav_Mejoras > Fila_T_Contratar > Fila_T_Contratar", ["Primer contrato: Trabajadores"] },
        { "ten of a kind, bought at the tier's edge", [(SaveKeys.Chocolates, 1e6f), (SaveKeys.Trabajadores, 9f)], "Nav_Mejoras > Fila_T_Contratar", ["10 de un mismo tipo"] },
        { "a thousand chocolates", [(SaveKeys.Chocolates, 999.5f)], "BotonChocolate > BotonChocolate", ["Tener mil chocolates"] },
        { "the island bought", [(SaveKeys.Chocolates, 5f)], "Nav_Mundo > Isla22_Dibujo > Comprar_Si", ["Comprar la segunda isla"] },
        { "the first reset", [(SaveKeys.Chocolates, 5f)], "Nav_Pausa > BotonBorrar > Confirmar_Si", ["Empezar de nuevo"] },
        { "a hundred taps", [(StatisticsKeys.Always + "Toques", 98f)], "BotonChocolate > BotonChocolate > BotonChocolate", ["100 toques"] },
        { "an hour played", [(StatisticsKeys.Always + "Segundos", 3599f), (SaveKeys.Trabajadores, 1f)], "-", ["Una hora de juego"] },
    };

    /// <summary>Each milestone is announced once, with its sound, and never again after a restart.</summary>
    [Theory]
    [MemberData(nameof(Reaching))]
    public void A_milestone_is_announced_once_when_reached(string what, (string, float)[] save, string presses, string[] announced)
    {
        // What the save has reached already is marked without a word at the first frame.
        var prefs = Save(save);
        var host = new HeadlessHost(prefs).Step();
        foreach (var name in presses.Split('>', StringSplitOptions.TrimEntries))
            if (name != "-")
                host.Click(name);
        host.Step(90);
        var toast = host.Behaviour<MilestoneToast>();
        // The whole list is compared, so an extra or repeated announcement fails as well as a
        // missing one.
        Assert.Equal(announced, toast.Announced.Select(m => m.Title));
        Assert.True(host.Scene.Get(LongGame.ToastName).activeSelf, what);
        Assert.Equal($"Logro: {announced[0]}", host.TextOf(LongGame.ToastName + "_Texto"));
        Assert.Single(host.Audio.Events, e => e.What == "play" && e.Source.Owner?.Name == "Sonido_logro");
        host.Step(MilestoneToast.ShowFrames);
        Assert.False(host.Scene.Get(LongGame.ToastName).activeSelf);

        // The restart runs 200 frames, well past the 90 that sufficed above, so a repeated
        // announcement would have time to appear.
        var again = new HeadlessHost(prefs).Step(200);
        Assert.Empty(again.Behaviour<MilestoneToast>().Announced);
        Assert.True(again.Behaviour<GameProgress>().IsReached(Index(announced[0])));
    }

    [Fact]
    public void Several_at_once_come_one_after_the_other_and_an_older_save_is_not_greeted_with_them()
    {
        // A save from before the milestones: what it reached already is marked without a word.
        var old = Save((SaveKeys.Chocolates, 2e6f), (SaveKeys.Trabajadores, 12f));
        var host = new HeadlessHost(old).Step(10);
        Assert.Empty(host.Behaviour<MilestoneToast>().Announced);
        var p = host.Behaviour<GameProgress>();
        Assert.True(p.IsReached(Index("Primer contrato: Trabajadores")));
        Assert.True(p.IsReached(Index("Tener un millón de chocolates")));
        Assert.False(p.IsReached(Index("Primer contrato: Bots")));

        // A press that reaches two: the first bot, and a hundred of a kind (the workers, x100).
        host.ClickPath("Nav_Mejoras > Fila_B_Contratar > Fila_T_x100 > Fila_T_Contratar").Step(2);
        // Both milestones are reached by now, yet Announced holds only the first: a title joins
        // the list when its turn to show comes, after ShowFrames.
        var toast = host.Behaviour<MilestoneToast>();
        Assert.Equal(["Primer contrato: Bots"], toast.Announced.Select(m => m.Title));
        host.Step(MilestoneToast.ShowFrames);
        Assert.Equal(["Primer contrato: Bots", "100 de un mismo tipo"], toast.Announced.Select(m => m.Title));
    }

    [Fact]
    public void There_are_thirty_each_with_its_own_title_and_the_panel_says_what_is_missing()
    {
        Assert.Equal(30, Milestones.All.Count);
        Assert.Equal(30, Milestones.All.Select(m => m.Title).Distinct().Count());
        var host = new HeadlessHost(Save((SaveKeys.Chocolates, 1000f), (StatisticsKeys.Always + "Toques", 63f))).Step();
        host.ClickPath($"Nav_Mejoras > Fila_T_Contratar > Nav_Pausa > {MilestonesPanel.OpenButtonName}").Step();
        Assert.Equal("Hecho", host.TextOf($"Logro_{Index("Primer contrato: Trabajadores")}_Estado"));
        Assert.Equal("Falta", host.TextOf($"Logro_{Index("Primer contrato: Bots")}_Estado"));
        // What is missing comes from the counts: 100 - 63 = 37 taps, and 10 - 1 = 9 units after
        // the single hire.
        Assert.Equal("Faltan 37 toques", host.TextOf($"Logro_{Index("100 toques")}_Estado"));
        Assert.Equal("Faltan 9 unidades", host.TextOf($"Logro_{Index("10 de un mismo tipo")}_Estado"));
        Assert.Equal("2 de 30", host.TextOf("Logros_Resumen")); // and a thousand chocolates, before the hire
    }

    [Fact]
    public void The_time_away_counts_as_the_producers_and_is_a_milestone()
    {
        // Bit n under LowKey marks milestone n as reached, so the two bots in the save have their
        // first hire already recorded.
        var host = new HeadlessHost(Save((SaveKeys.Chocolates, 100f), (SaveKeys.Bots, 2f), (Milestones.LowKey, 1 << Index("Primer contrato: Bots"))));
        // The report must be set before the first step. Its numbers agree: 600 s are 36000 frames,
        // and two bots at 0.2 a frame make 7200, from 100 to 7300.
        host.Game.Services.Away = new TimeAwayReport(600, 36000, false, 100f, 7300f);
        host.Step();
        var p = host.Behaviour<GameProgress>();
        Assert.InRange(p.Always.ProducerChocolates, 7200, 7200.21); // and the first frame's 0.2
        host.Click("Ausencia_Cerrar").Step(2);
        Assert.Contains("Volver y cobrar lo producido", host.Behaviour<MilestoneToast>().Announced.Select(m => m.Title));
    }
}
