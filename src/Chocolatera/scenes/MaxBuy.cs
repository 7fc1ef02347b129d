using Chocolatera.Platform;
using Chocolatera.Presentation;

namespace Chocolatera.Scenes;

/// <summary>
/// "Máx" in the upgrades panel's header and on every row beside its batch sizes: every kind's hire
/// button, or the row's own, then buys as many as the chocolates pay for.
/// </summary>
public static class MaxBuy
{
    public const string ButtonName = "Lote_Max";

    public static MaxChoice Build(PlayArea area, Theme theme, Sounds sounds, SceneLayout layout)
    {
        var panel = area.Upgrades;
        var kinds = ProducerCatalogue.All;
        var producers = area.Producers;
        // A gold frame behind the button while Máx is chosen.
        const float x = UpgradesPanel.Width - 110, y = Ui.HeaderHeight / 2;
        var lit = Ui.Node(panel.Panel, ButtonName + "_Elegido", x: x, y: y, w: 184, h: 104);
        lit.Shapes.Add(Shape.Rect(0, 0, 184, 104, Palette.Gold, 34));
        var button = Ui.Button(panel.Panel, ButtonName, x: x, y: y, w: 170, h: 90, theme.Secondary, "Máx", fontSize: 46, theme.SecondaryText);
        // Landscape: the last of the header's batch buttons.
        float wx = UpgradesPanel.WideBatchX(4), wy = UpgradesPanel.WideHeader / 2;
        const float ww = UpgradesPanel.WideBatchWidth, wh = UpgradesPanel.WideBatchHeight;
        layout.Landscape(lit, [Shape.Rect(0, 0, ww + 14, wh + 14, Palette.Gold, 34)], wx, wy, ww + 14, wh + 14);
        Wide.Button(layout, button, wx, wy, ww, wh, theme.Secondary, fontSize: 44);
        var max = panel.Panel.Put(new MaxChoice
        {
            Kinds = [.. kinds.Select(k => k.Rules)],
            X1 = [.. kinds.Select((k, i) => k.Batches(producers.All[i])[0])],
            Hire = [.. kinds.Select((k, i) => k.Hire(producers.All[i]))],
            Counts = [.. producers.Views.Select(v => v.Count)],
            Batches = [.. producers.Views.Select(v => v.Batch)],
            Counter = area.Counter,
            Lit = lit,
        });
        button.Does(max.Elegir).Does(sounds.Lote.Reproducir);
        // The top's ring tells the batch size every row buys: none while a row buys Máx.
        panel.Panel.GetComponent<SharedBatchRing>()!.AnyMax = max.AnyRow;
        for (int k = 0; k < panel.Rows.Count; k++)
        {
            int row = k;
            panel.Rows[k].Hire.On("MaxChoice.Seguir", () => max.Seguir(row));
            panel.Rows[k].Row.GetComponent<UpgradeRowView>()!.Max = () => max.OnRow(row);
            panel.Rows[k].Max.On("MaxChoice.ElegirFila", () => max.ElegirFila(row)).Does(sounds.Lote.Reproducir);
            foreach (var b in panel.Rows[k].Batches)
                b.On("MaxChoice.DejarFila", () => max.DejarFila(row));
        }
        foreach (var b in panel.BatchButtons)
            b.Does(max.Dejar);
        return max;
    }
}
