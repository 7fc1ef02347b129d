using Chocolatera.Counter;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Producers;
using Chocolatera.Screens;

namespace Chocolatera.Scenes;

/// <summary>The fourteen producers of a play area, each on its row of the upgrades panel.</summary>
public sealed record ProducerSet(
    T_Worker T, B_Worker B, M_Worker M, F_Worker F, R_Worker R, Mine_Worker Mine, Lab_Worker Lab,
    Sat_Worker Sat, Ovni_Worker Ovni, ADN_Worker ADN, Pir_Worker Pir, Temp_Worker Temp, Alien_Worker Alien, Galaxy_Worker Galaxy)
{
    /// <summary>Each kind with its count and batch size, as the presentation reads them.</summary>
    public IReadOnlyList<ProducerView> Views { get; private init; } = [];

    /// <summary>One field of a producer class, by reference: the classes share no base, so the table names each.</summary>
    public delegate ref TField FieldOf<in TProducer, TField>(TProducer producer);

    /// <summary>
    /// Puts every producer on its row. Each starts at one unit a batch and shows its lowest
    /// price, so that the first frame's labels already read sensibly.
    /// </summary>
    public static ProducerSet Wire(UpgradesPanel panel, CrearChocolate counter)
    {
        var on = new Wiring(panel, counter);
        // Row, constants and hire operation; the fields: the counter, unit price, batch size, the
        // units, price and production labels; and the count and batch as the row's look reads them.
        var set = new ProducerSet(
            on.Put<T_Worker>("T", T_Worker.Kind, nameof(T_Worker.ContratarTrabajador), p => ref p.CB,
                p => ref p.TrabajadorCost, p => ref p.TrabajadoresNumContrato, p => ref p.TrabajadorDisp, p => ref p.TrabajadorCostDisp, p => ref p.TrabajadorCPSDisp,
                p => (() => p.TrabajadorNumero, () => p.TrabajadoresNumContrato)),
            on.Put<B_Worker>("B", B_Worker.Kind, nameof(B_Worker.ContratarTrabajador), p => ref p.CB,
                p => ref p.BotCost, p => ref p.BotNumContrato, p => ref p.BotDisp, p => ref p.BotCostDisp, p => ref p.BotCPSDisp,
                p => (() => p.BotNumero, () => p.BotNumContrato)),
            on.Put<M_Worker>("M", M_Worker.Kind, nameof(M_Worker.ContratarTrabajador), p => ref p.CB,
                p => ref p.MangaCost, p => ref p.MangaNumContrato, p => ref p.MangaDisp, p => ref p.MangaCostDisp, p => ref p.MangaCPSDisp,
                p => (() => p.MangaNumero, () => p.MangaNumContrato)),
            on.Put<F_Worker>("F", F_Worker.Kind, nameof(F_Worker.ContratarTrabajador), p => ref p.CB,
                p => ref p.fabCost, p => ref p.fabNumContrato, p => ref p.fabDisp, p => ref p.fabCostDisp, p => ref p.fabCPSDisp,
                p => (() => p.fabNumero, () => p.fabNumContrato)),
            on.Put<R_Worker>("R", R_Worker.Kind, nameof(R_Worker.ContratarTrabajador), p => ref p.CB,
                p => ref p.rocketCost, p => ref p.rocketNumContrato, p => ref p.rocketDisp, p => ref p.rocketCostDisp, p => ref p.rocketCPSDisp,
                p => (() => p.rocketNumero, () => p.rocketNumContrato)),
            on.Put<Mine_Worker>("Mine", Mine_Worker.Kind, nameof(Mine_Worker.ContratarTrabajador), p => ref p.CB,
                p => ref p.mineCost, p => ref p.mineNumContrato, p => ref p.mineDisp, p => ref p.mineCostDisp, p => ref p.mineCPSDisp,
                p => (() => p.mineNumero, () => p.mineNumContrato)),
            on.Put<Lab_Worker>("Lab", Lab_Worker.Kind, nameof(Lab_Worker.ContratarLab), p => ref p.CB,
                p => ref p.LabCost, p => ref p.LabNumContrato, p => ref p.LabDisp, p => ref p.LabCostDisp, p => ref p.LabCPSDisp,
                p => (() => p.LabNumero, () => p.LabNumContrato)),
            on.Put<Sat_Worker>("Sat", Sat_Worker.Kind, nameof(Sat_Worker.ContratarSat), p => ref p.CB,
                p => ref p.SatCost, p => ref p.SatNumContrato, p => ref p.SatDisp, p => ref p.SatCostDisp, p => ref p.SatCPSDisp,
                p => (() => p.SatNumero, () => p.SatNumContrato)),
            on.Put<Ovni_Worker>("Ovni", Ovni_Worker.Kind, nameof(Ovni_Worker.ContratarOvni), p => ref p.CB,
                p => ref p.OvniCost, p => ref p.OvniNumContrato, p => ref p.OvniDisp, p => ref p.OvniCostDisp, p => ref p.OvniCPSDisp,
                p => (() => p.OvniNumero, () => p.OvniNumContrato)),
            on.Put<ADN_Worker>("ADN", ADN_Worker.Kind, nameof(ADN_Worker.ContratarADN), p => ref p.CB,
                p => ref p.ADNCost, p => ref p.ADNNumContrato, p => ref p.ADNDisp, p => ref p.ADNCostDisp, p => ref p.ADNCPSDisp,
                p => (() => p.ADNNumero, () => p.ADNNumContrato)),
            on.Put<Pir_Worker>("Pir", Pir_Worker.Kind, nameof(Pir_Worker.ContratarPir), p => ref p.CB,
                p => ref p.PirCost, p => ref p.PirNumContrato, p => ref p.PirDisp, p => ref p.PirCostDisp, p => ref p.PirCPSDisp,
                p => (() => p.PirNumero, () => p.PirNumContrato)),
            on.Put<Temp_Worker>("Temp", Temp_Worker.Kind, nameof(Temp_Worker.ContratarTemp), p => ref p.CB,
                p => ref p.TempCost, p => ref p.TempNumContrato, p => ref p.TempDisp, p => ref p.TempCostDisp, p => ref p.TempCPSDisp,
                p => (() => p.TempNumero, () => p.TempNumContrato)),
            on.Put<Alien_Worker>("Alien", Alien_Worker.Kind, nameof(Alien_Worker.ContratarAlien), p => ref p.CB,
                p => ref p.AlienCost, p => ref p.AlienNumContrato, p => ref p.AlienDisp, p => ref p.AlienCostDisp, p => ref p.AlienCPSDisp,
                p => (() => p.AlienNumero, () => p.AlienNumContrato)),
            on.Put<Galaxy_Worker>("Galaxy", Galaxy_Worker.Kind, nameof(Galaxy_Worker.ContratarGalaxy), p => ref p.CB,
                p => ref p.GalaxyCost, p => ref p.GalaxyNumContrato, p => ref p.GalaxyDisp, p => ref p.GalaxyCostDisp, p => ref p.GalaxyCPSDisp,
                p => (() => p.GalaxyNumero, () => p.GalaxyNumContrato)));
        var batches = new Func<float>[on.Views.Count];
        for (int i = 0; i < on.Views.Count; i++)
            batches[i] = on.Views[i].Batch;
        panel.Panel.Put(new SharedBatchRing { Batches = batches, Ring = panel.Chosen, Places = [.. panel.ChosenPlaces] });
        return set with { Views = on.Views };
    }

    private sealed class Wiring(UpgradesPanel panel, CrearChocolate counter)
    {
        public List<ProducerView> Views { get; } = [];

        public TProducer Put<TProducer>(string row, ProducerKind kind, string hire, FieldOf<TProducer, CrearChocolate> counterField,
            FieldOf<TProducer, float> cost, FieldOf<TProducer, float> batch,
            FieldOf<TProducer, TextLabel> units, FieldOf<TProducer, TextLabel> price, FieldOf<TProducer, TextLabel> production,
            Func<TProducer, (Func<float> Count, Func<float> Batch)> readers)
            where TProducer : Behaviour, new()
        {
            var place = panel.Row(row);
            var producer = new TProducer();
            cost(producer) = kind.Ladder[0];
            batch(producer) = 1;
            units(producer) = place.Units;
            price(producer) = place.Price;
            production(producer) = place.Production;
            counterField(producer) = counter;
            panel.Wire(place, producer, hire);
            var (count, lote) = readers(producer);
            Views.Add(new ProducerView(kind, count, lote));
            place.Row.AddComponent(new UpgradeRowView
            {
                Kind = kind, Count = count, Batch = lote, Counter = counter,
                HireButton = place.Hire.Owner!, Caption = place.HireCaption, Preview = place.Preview,
                ChosenBatch = place.BatchPill, Batches = [.. place.BatchCaptions],
                BatchText = panel.Theme.TextSoft, ChosenBatchText = panel.Theme.SecondaryText,
                Badge = place.Badge, Units = place.Units,
            });
            place.Row.AddComponent(new UpgradeRowFigures { Kind = kind, Count = count, Label = place.PerSecond });
            return producer;
        }
    }
}

/// <summary>A producer as the presentation reads it: its constants, its count and its batch size.</summary>
public sealed record ProducerView(ProducerKind Kind, Func<float> Count, Func<float> Batch);
