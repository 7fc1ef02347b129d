using Chocolatera.Counter;
using Chocolatera.Platform;
using Chocolatera.Producers;
using Chocolatera.Screens;

namespace Chocolatera.Scenes;

/// <summary>One field of a behaviour, by reference: the producer classes share no base, so the catalogue names each.</summary>
public delegate ref TField FieldOf<in TBehaviour, TField>(TBehaviour behaviour);

/// <summary>
/// A producer kind as the scenes see it: its class, the rules' constants (store key, rate,
/// prices), the row's name and picture, and how to reach the class's own fields and operations.
/// </summary>
public abstract class ProducerEntry
{
    private protected ProducerEntry(Type type, ProducerKind rules, string prefix, string name, Icon icon)
    {
        Type = type;
        Rules = rules;
        Prefix = prefix;
        Name = name;
        Icon = icon;
    }

    public Type Type { get; }

    public ProducerKind Rules { get; }

    /// <summary>The kind's part of its objects' names (Fila_T_Contratar, Figura_T_0...).</summary>
    public string Prefix { get; }

    /// <summary>What the player reads on the kind's row.</summary>
    public string Name { get; }

    public Icon Icon { get; }

    public string Key => Rules.Key;

    /// <summary>A new producer, starting at one unit a batch and its lowest price, wired to the counter and to its row's labels.</summary>
    internal abstract Behaviour Create(CrearChocolate counter, ProducerRow row);

    /// <summary>The count and the batch size of a producer of this kind, read live.</summary>
    internal abstract ProducerView View(Behaviour producer);

    internal abstract Action Hire(Behaviour producer);

    /// <summary>x1, x10, x50 and x100, in the order of the batch buttons.</summary>
    internal abstract Action[] Batches(Behaviour producer);

    /// <summary>Gives the progress reset its reference to this kind's producer.</summary>
    internal abstract void PutInReset(YesBoton reset, Behaviour producer);
}

/// <summary>The entry of one producer class, with its field adapter.</summary>
public sealed class ProducerEntry<T> : ProducerEntry where T : Behaviour, new()
{
    private readonly Fields _fields;

    internal ProducerEntry(ProducerKind rules, string prefix, string name, Icon icon, Fields fields)
        : base(typeof(T), rules, prefix, name, icon) => _fields = fields;

    /// <summary>The class's fields and operations by the role they play.</summary>
    internal sealed record Fields(
        FieldOf<T, CrearChocolate> Counter, FieldOf<T, float> Cost, FieldOf<T, float> Batch,
        Func<T, (Func<float> Count, Func<float> Batch)> Readers,
        FieldOf<T, TextLabel> Units, FieldOf<T, TextLabel> Price, FieldOf<T, TextLabel> Production,
        Func<T, Action> Hire, Func<T, Action> X1, Func<T, Action> X10, Func<T, Action> X50, Func<T, Action> X100,
        Action<YesBoton, T> InReset);

    internal override Behaviour Create(CrearChocolate counter, ProducerRow row)
    {
        var producer = new T();
        _fields.Cost(producer) = Rules.Ladder[0];
        _fields.Batch(producer) = 1;
        _fields.Units(producer) = row.Units;
        _fields.Price(producer) = row.Price;
        _fields.Production(producer) = row.Production;
        _fields.Counter(producer) = counter;
        return producer;
    }

    internal override ProducerView View(Behaviour producer)
    {
        // Closures straight over the fields: the presentation reads them every frame.
        var (count, batch) = _fields.Readers((T)producer);
        return new ProducerView(this, count, batch);
    }

    internal override Action Hire(Behaviour producer) => _fields.Hire((T)producer);

    internal override Action[] Batches(Behaviour producer)
    {
        var p = (T)producer;
        return [_fields.X1(p), _fields.X10(p), _fields.X50(p), _fields.X100(p)];
    }

    internal override void PutInReset(YesBoton reset, Behaviour producer) => _fields.InReset(reset, (T)producer);
}

/// <summary>
/// The producer kinds, in the order of the upgrades list (cheapest first): every list of kinds in
/// the scenes is this one (the rows, their wiring, the island's crowds, the reset's references).
/// The rules' constants stay with each producer class.
/// </summary>
public static class ProducerCatalogue
{
    /// <summary>The game's fourteen kinds.</summary>
    public static readonly IReadOnlyList<ProducerEntry> Game =
    [
        new ProducerEntry<T_Worker>(T_Worker.Kind, "T", "Trabajadores", Icon.Worker, new(
            p => ref p.CB, p => ref p.TrabajadorCost, p => ref p.TrabajadoresNumContrato,
            p => (() => p.TrabajadorNumero, () => p.TrabajadoresNumContrato),
            p => ref p.TrabajadorDisp, p => ref p.TrabajadorCostDisp, p => ref p.TrabajadorCPSDisp,
            p => p.ContratarTrabajador, p => p.x1, p => p.x10, p => p.x50, p => p.x100, (r, p) => r.TTW = p)),
        new ProducerEntry<B_Worker>(B_Worker.Kind, "B", "Bots", Icon.Robot, new(
            p => ref p.CB, p => ref p.BotCost, p => ref p.BotNumContrato,
            p => (() => p.BotNumero, () => p.BotNumContrato),
            p => ref p.BotDisp, p => ref p.BotCostDisp, p => ref p.BotCPSDisp,
            p => p.ContratarTrabajador, p => p.x1, p => p.x10, p => p.x50, p => p.x100, (r, p) => r.BBW = p)),
        new ProducerEntry<M_Worker>(M_Worker.Kind, "M", "Mangas", Icon.PipingBag, new(
            p => ref p.CB, p => ref p.MangaCost, p => ref p.MangaNumContrato,
            p => (() => p.MangaNumero, () => p.MangaNumContrato),
            p => ref p.MangaDisp, p => ref p.MangaCostDisp, p => ref p.MangaCPSDisp,
            p => p.ContratarTrabajador, p => p.x1, p => p.x10, p => p.x50, p => p.x100, (r, p) => r.MMW = p)),
        new ProducerEntry<F_Worker>(F_Worker.Kind, "F", "Fábrica", Icon.Factory, new(
            p => ref p.CB, p => ref p.fabCost, p => ref p.fabNumContrato,
            p => (() => p.fabNumero, () => p.fabNumContrato),
            p => ref p.fabDisp, p => ref p.fabCostDisp, p => ref p.fabCPSDisp,
            p => p.ContratarTrabajador, p => p.x1, p => p.x10, p => p.x50, p => p.x100, (r, p) => r.FFW = p)),
        new ProducerEntry<R_Worker>(R_Worker.Kind, "R", "Cohetes", Icon.Rocket, new(
            p => ref p.CB, p => ref p.rocketCost, p => ref p.rocketNumContrato,
            p => (() => p.rocketNumero, () => p.rocketNumContrato),
            p => ref p.rocketDisp, p => ref p.rocketCostDisp, p => ref p.rocketCPSDisp,
            p => p.ContratarTrabajador, p => p.x1, p => p.x10, p => p.x50, p => p.x100, (r, p) => r.RRW = p)),
        new ProducerEntry<Mine_Worker>(Mine_Worker.Kind, "Mine", "Minas", Icon.MineCart, new(
            p => ref p.CB, p => ref p.mineCost, p => ref p.mineNumContrato,
            p => (() => p.mineNumero, () => p.mineNumContrato),
            p => ref p.mineDisp, p => ref p.mineCostDisp, p => ref p.mineCPSDisp,
            p => p.ContratarTrabajador, p => p.x1, p => p.x10, p => p.x50, p => p.x100, (r, p) => r.MINEW = p)),
        new ProducerEntry<Lab_Worker>(Lab_Worker.Kind, "Lab", "Laboratorios", Icon.Flask, new(
            p => ref p.CB, p => ref p.LabCost, p => ref p.LabNumContrato,
            p => (() => p.LabNumero, () => p.LabNumContrato),
            p => ref p.LabDisp, p => ref p.LabCostDisp, p => ref p.LabCPSDisp,
            p => p.ContratarLab, p => p.x1, p => p.x10, p => p.x50, p => p.x100, (r, p) => r.LAW = p)),
        new ProducerEntry<Sat_Worker>(Sat_Worker.Kind, "Sat", "Satélites", Icon.Satellite, new(
            p => ref p.CB, p => ref p.SatCost, p => ref p.SatNumContrato,
            p => (() => p.SatNumero, () => p.SatNumContrato),
            p => ref p.SatDisp, p => ref p.SatCostDisp, p => ref p.SatCPSDisp,
            p => p.ContratarSat, p => p.x1, p => p.x10, p => p.x50, p => p.x100, (r, p) => r.SSW = p)),
        new ProducerEntry<Ovni_Worker>(Ovni_Worker.Kind, "Ovni", "Ovnis", Icon.Ufo, new(
            p => ref p.CB, p => ref p.OvniCost, p => ref p.OvniNumContrato,
            p => (() => p.OvniNumero, () => p.OvniNumContrato),
            p => ref p.OvniDisp, p => ref p.OvniCostDisp, p => ref p.OvniCPSDisp,
            p => p.ContratarOvni, p => p.x1, p => p.x10, p => p.x50, p => p.x100, (r, p) => r.OVW = p)),
        new ProducerEntry<ADN_Worker>(ADN_Worker.Kind, "ADN", "ADN", Icon.Dna, new(
            p => ref p.CB, p => ref p.ADNCost, p => ref p.ADNNumContrato,
            p => (() => p.ADNNumero, () => p.ADNNumContrato),
            p => ref p.ADNDisp, p => ref p.ADNCostDisp, p => ref p.ADNCPSDisp,
            p => p.ContratarADN, p => p.x1, p => p.x10, p => p.x50, p => p.x100, (r, p) => r.ADNW = p)),
        new ProducerEntry<Pir_Worker>(Pir_Worker.Kind, "Pir", "Pirámides", Icon.Pyramid, new(
            p => ref p.CB, p => ref p.PirCost, p => ref p.PirNumContrato,
            p => (() => p.PirNumero, () => p.PirNumContrato),
            p => ref p.PirDisp, p => ref p.PirCostDisp, p => ref p.PirCPSDisp,
            p => p.ContratarPir, p => p.x1, p => p.x10, p => p.x50, p => p.x100, (r, p) => r.PIW = p)),
        new ProducerEntry<Temp_Worker>(Temp_Worker.Kind, "Temp", "Máquinas del tiempo", Icon.Hourglass, new(
            p => ref p.CB, p => ref p.TempCost, p => ref p.TempNumContrato,
            p => (() => p.TempNumero, () => p.TempNumContrato),
            p => ref p.TempDisp, p => ref p.TempCostDisp, p => ref p.TempCPSDisp,
            p => p.ContratarTemp, p => p.x1, p => p.x10, p => p.x50, p => p.x100, (r, p) => r.TMW = p)),
        new ProducerEntry<Alien_Worker>(Alien_Worker.Kind, "Alien", "Alienígenas", Icon.Alien, new(
            p => ref p.CB, p => ref p.AlienCost, p => ref p.AlienNumContrato,
            p => (() => p.AlienNumero, () => p.AlienNumContrato),
            p => ref p.AlienDisp, p => ref p.AlienCostDisp, p => ref p.AlienCPSDisp,
            p => p.ContratarAlien, p => p.x1, p => p.x10, p => p.x50, p => p.x100, (r, p) => r.AAW = p)),
        new ProducerEntry<Galaxy_Worker>(Galaxy_Worker.Kind, "Galaxy", "Galaxias", Icon.Galaxy, new(
            p => ref p.CB, p => ref p.GalaxyCost, p => ref p.GalaxyNumContrato,
            p => (() => p.GalaxyNumero, () => p.GalaxyNumContrato),
            p => ref p.GalaxyDisp, p => ref p.GalaxyCostDisp, p => ref p.GalaxyCPSDisp,
            p => p.ContratarGalaxy, p => p.x1, p => p.x10, p => p.x50, p => p.x100, (r, p) => r.GGW = p)),
    ];

    private static readonly AsyncLocal<IReadOnlyList<ProducerEntry>?> Tried = new();

    /// <summary>The kinds the scenes built now are made with: the game's, unless a test tries others.</summary>
    public static IReadOnlyList<ProducerEntry> All => Tried.Value ?? Game;

    /// <summary>
    /// Builds the scenes with <paramref name="kinds"/> instead of the game's until disposed, on
    /// this flow of execution only: how a test plays a kind the game does not have yet.
    /// </summary>
    internal static IDisposable Trying(IReadOnlyList<ProducerEntry> kinds)
    {
        var before = Tried.Value;
        Tried.Value = kinds;
        return new Restore(() => Tried.Value = before);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
