using Chocolatera.Counter;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Producers;

namespace Chocolatera.Scenes;

/// <summary>The producers of a play area, one a kind, each on its row of the upgrades panel, in the catalogue's order.</summary>
public sealed class ProducerSet
{
    private readonly Behaviour[] _producers;

    private ProducerSet(Behaviour[] producers, ProducerView[] views)
    {
        _producers = producers;
        Views = views;
    }

    /// <summary>Each kind's producer, in the catalogue's order.</summary>
    public IReadOnlyList<Behaviour> All => _producers;

    /// <summary>Each kind with its count and batch size, as the presentation reads them.</summary>
    public IReadOnlyList<ProducerView> Views { get; }

    /// <summary>The producer of one class.</summary>
    public T Of<T>() where T : Behaviour => _producers.OfType<T>().Single();

    /// <summary>
    /// Puts every producer on its row. Each starts at one unit a batch and shows its lowest
    /// price, so that the first frame's labels already read sensibly.
    /// </summary>
    public static ProducerSet Wire(UpgradesPanel panel, CrearChocolate counter)
    {
        var kinds = ProducerCatalogue.All;
        var producers = new Behaviour[kinds.Count];
        var views = new ProducerView[kinds.Count];
        for (int k = 0; k < kinds.Count; k++)
        {
            var kind = kinds[k];
            var place = panel.Row(kind.Prefix);
            var producer = kind.Create(counter, place);
            panel.Wire(place, producer, kind.Hire(producer), kind.Batches(producer));
            var view = kind.View(producer);
            place.Row.AddComponent(new UpgradeRowView
            {
                Kind = kind.Rules, Count = view.Count, Batch = view.Batch, Counter = counter,
                HireButton = place.Hire.Owner!, Caption = place.HireCaption, Preview = place.Preview,
                ChosenBatch = place.BatchPill, Batches = [.. place.BatchCaptions], MaxBatch = place.MaxCaption,
                BatchText = panel.Theme.TextSoft, ChosenBatchText = panel.Theme.SecondaryText,
                Badge = place.Badge, Units = place.Units,
            });
            place.Row.AddComponent(new UpgradeRowFigures { Kind = kind.Rules, Count = view.Count, Label = place.PerSecond });
            producers[k] = producer;
            views[k] = view;
        }
        var batches = new Func<float>[views.Length];
        for (int i = 0; i < views.Length; i++)
            batches[i] = views[i].Batch;
        panel.Panel.Put(new SharedBatchRing { Batches = batches, Ring = panel.Chosen, Places = [.. panel.BatchButtons.Select(b => b.Owner!)] });
        return new ProducerSet(producers, views);
    }
}

/// <summary>A producer as the presentation reads it: its kind, its count and its batch size.</summary>
public sealed record ProducerView(ProducerEntry Entry, Func<float> Count, Func<float> Batch)
{
    /// <summary>The rules' constants of its kind.</summary>
    public ProducerKind Kind => Entry.Rules;
}
