/*
 * Builds a scene with every producer kind and lets tests read and drive it by class name.
 * KindInfo.All holds the names, and Build uses them to create each producer by reflection, fill
 * its fields and attach its operations to buttons. Start passes Build to the host's scene catalog.
 * Counter, Save and Producers are filled by the time Start returns, so tests call it before using
 * them. They then set values through a ProducerHandle and step or click the host.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Producers;

namespace Chocolatera.Tests.Producers;

/// <summary>The names a scene uses to wire one producer kind, and the kind's key and rate.</summary>
public sealed record KindInfo(Type Type, string Prefix, string BatchField, string Hire, string Key, float Rate)
{
    public string Name => Type.Name;

    /// <summary>Fields in declared order, as scene data fills them.</summary>
    public string[] Fields =>
    [
        Prefix + "Numero", Prefix + "Cost", Prefix + "CPS", BatchField,
        Prefix + "Disp", Prefix + "CostDisp", Prefix + "CPSDisp", "CB",
    ];

    /// <summary>
    /// The order matters: it sets each kind's row in the scene, and a test compares the keys with
    /// the game's own list in this order. Rate is what one unit yields before the division by 100,
    /// so a T_Worker adds 0.02 a frame.
    /// </summary>
    public static readonly KindInfo[] All =
    [
        new(typeof(T_Worker), "Trabajador", "TrabajadoresNumContrato", "ContratarTrabajador", "Trabajadores", 2f),
        new(typeof(B_Worker), "Bot", "BotNumContrato", "ContratarTrabajador", "Bots", 10f),
        new(typeof(M_Worker), "Manga", "MangaNumContrato", "ContratarTrabajador", "Mangas", 40f),
        new(typeof(F_Worker), "fab", "fabNumContrato", "ContratarTrabajador", "Fabrica", 100f),
        new(typeof(R_Worker), "rocket", "rocketNumContrato", "ContratarTrabajador", "Cohetes", 500f),
        new(typeof(Mine_Worker), "mine", "mineNumContrato", "ContratarTrabajador", "Minas", 250f),
        new(typeof(Lab_Worker), "Lab", "LabNumContrato", "ContratarLab", "Labs", 1000f),
        new(typeof(Sat_Worker), "Sat", "SatNumContrato", "ContratarSat", "Sat", 9000f),
        new(typeof(Ovni_Worker), "Ovni", "OvniNumContrato", "ContratarOvni", "Ovni", 35000f),
        new(typeof(ADN_Worker), "ADN", "ADNNumContrato", "ContratarADN", "ADN", 350000f),
        new(typeof(Pir_Worker), "Pir", "PirNumContrato", "ContratarPir", "Pir", 7000000f),
        new(typeof(Temp_Worker), "Temp", "TempNumContrato", "ContratarTemp", "Temp", 50000000f),
        new(typeof(Alien_Worker), "Alien", "AlienNumContrato", "ContratarAlien", "Alien", 700000000f),
        new(typeof(Galaxy_Worker), "Galaxy", "GalaxyNumContrato", "ContratarGalaxy", "Galaxy", 9e9f),
    ];

    /// <summary>
    /// Throws for a name that is missing or listed twice, so a misspelt test case stops at once.
    /// </summary>
    public static KindInfo Of(string name) => All.Single(k => k.Name == name);
}

/// <summary>One producer of a running scene, its number fields read and set without boxing.</summary>
public sealed class ProducerHandle
{
    /// <summary>
    /// Slots 0 to 3 follow the first four entries of KindInfo.Fields: count, cost, production and
    /// batch. Changing that order would silently swap the properties below.
    /// </summary>
    private readonly Func<float>[] _get = new Func<float>[4];
    private readonly Action<float>[] _set = new Action<float>[4];

    public ProducerHandle(KindInfo kind, Behaviour behaviour)
    {
        Kind = kind;
        Behaviour = behaviour;
        // The behaviour is built into the compiled delegates as a constant, so a handle stays tied
        // to this one instance. Reading through FieldInfo would box every float, which the
        // allocation test would count.
        var target = Expression.Constant(behaviour);
        for (int i = 0; i < 4; i++)
        {
            var field = Expression.Field(target, FieldOf(kind.Type, kind.Fields[i]));
            var value = Expression.Parameter(typeof(float));
            _get[i] = Expression.Lambda<Func<float>>(field).Compile();
            _set[i] = Expression.Lambda<Action<float>>(Expression.Assign(field, value), value).Compile();
        }
    }

    public KindInfo Kind { get; }

    public Behaviour Behaviour { get; }

    public float Count { get => _get[0](); set => _set[0](value); }

    public float Cost { get => _get[1](); set => _set[1](value); }

    public float CPS { get => _get[2](); set => _set[2](value); }

    public float Batch { get => _get[3](); set => _set[3](value); }

    /// <summary>
    /// Names the type and field in the error, where a plain null would fail later with less to go
    /// on.
    /// </summary>
    public static FieldInfo FieldOf(Type type, string name) =>
        type.GetField(name, BindingFlags.Public | BindingFlags.Instance)
        ?? throw new MissingFieldException(type.Name, name);
}

/// <summary>
/// A scene with the chocolate counter, the saved-game writer and one producer of each kind on a
/// row of its own: a hire button, the four batch buttons and the three labels. Scene data wires
/// every producer by its field and operation names, as the game's scenes do.
/// </summary>
public sealed class ProducerScene
{
    /// <summary>
    /// Distance between row centres. Rows are 10 shorter than this, which leaves a gap between
    /// them; the fourteenth is centred at 160 + 13 * 125 = 1785.
    /// </summary>
    public const float RowHeight = 125f;

    public static string HireButton(string kind) => kind + ".Contratar";

    /// <summary>
    /// For example "T_Worker.x10". Only 1, 10, 50 and 100 have a button in the scene.
    /// </summary>
    public static string BatchButton(string kind, float batch) => $"{kind}.x{batch}";

    public static string Label(string kind, string role) => $"{kind}.{role}";

    /// <summary>With probes, each hire button records the count and chocolates right after the press.</summary>
    public bool Probes { get; init; } = true;

    public CrearChocolate Counter { get; private set; } = null!;

    public Save Save { get; private set; } = null!;

    public Dictionary<string, ProducerHandle> Producers { get; } = [];

    /// <summary>The count and the chocolates just after the last hire press, before any frame step.</summary>
    public (float Count, float Chocolates)? LastPress { get; private set; }

    /// <summary>
    /// Throws if the kind is unknown or the scene has not been built yet.
    /// </summary>
    public ProducerHandle this[string kind] => Producers[kind];

    /// <summary>A host on this scene; the creation steps run with the first frame.</summary>
    public HeadlessHost Start(MemoryPreferences? prefs = null) => new(prefs, new SceneCatalog(Build));

    private Scene Build()
    {
        // A repeated build starts clean, so no handle to a producer of an earlier scene remains.
        Producers.Clear();
        LastPress = null;
        var scene = new Scene("Productores", 0, new Rgba(246, 227, 200));
        var root = scene.Root;

        var countLabel = root.Add(new SceneObject("ContadorChocolates") { Position = new Vector3(540, 50, 0), Size = new Vector2(1080, 80) });
        // Created ahead of the rows, because every producer's CB field and the Save component
        // refer to it.
        Counter = root.AddComponent(new CrearChocolate { ChocolatesDisplay = countLabel.AddComponent(new TextLabel("0")) });

        for (int i = 0; i < KindInfo.All.Length; i++)
        {
            var kind = KindInfo.All[i];
            var row = root.Add(new SceneObject(kind.Name)
            {
                Position = new Vector3(540, 160 + i * RowHeight, 0),
                Size = new Vector2(1080, RowHeight - 10),
            });
            var producer = (Behaviour)Activator.CreateInstance(kind.Type)!;
            row.AddComponent(producer);
            var handle = new ProducerHandle(kind, producer);
            Producers[kind.Name] = handle;

            // Entries 4, 5 and 6 of Fields are the labels for units, price and production, stacked
            // 38 apart.
            Set(producer, kind.Fields[4], AddLabel(row, Label(kind.Name, "Disp"), 300, -38));
            Set(producer, kind.Fields[5], AddLabel(row, Label(kind.Name, "CostDisp"), 300, 0));
            Set(producer, kind.Fields[6], AddLabel(row, Label(kind.Name, "CPSDisp"), 300, 38));
            Set(producer, "CB", Counter);

            var hire = AddButton(row, HireButton(kind.Name), -400, 240).On($"{kind.Name}.{kind.Hire}", Operation(producer, kind.Hire));
            // Added after the hire operation so that it sees the result of the purchase. The click
            // then runs a frame whose production would change the chocolates, so reading them
            // after the click would be too late.
            if (Probes)
                hire.On("probe", () => LastPress = (handle.Count, Counter.Chocolates));
            float[] batches = [1, 10, 50, 100];
            // The buttons are centred at -210, -105, 0 and 105, and each is bound to the operation
            // of the same name.
            for (int j = 0; j < batches.Length; j++)
                AddButton(row, BatchButton(kind.Name, batches[j]), -210 + j * 105, 100).On($"{kind.Name}.x{batches[j]}", Operation(producer, $"x{batches[j]}"));
        }

        // Comes last, because it needs both the counter and the finished T_Worker.
        Save = root.AddComponent(new Save { CC = Counter, TW = (T_Worker)Producers[nameof(T_Worker)].Behaviour });
        return scene;
    }

    private static TextLabel AddLabel(SceneObject row, string name, float x, float y)
    {
        var o = row.Add(new SceneObject(name) { Position = new Vector3(x, y, 0), Size = new Vector2(300, 36) });
        // Starts empty, so any text a test reads here was written by the producer.
        return o.AddComponent(new TextLabel("", 32));
    }

    private static Button AddButton(SceneObject row, string name, float x, float width)
    {
        var o = row.Add(new SceneObject(name) { Position = new Vector3(x, 0, 0), Size = new Vector2(width, 100) });
        return o.AddComponent(new Button());
    }

    private static void Set(Behaviour b, string field, object value) => ProducerHandle.FieldOf(b.GetType(), field).SetValue(b, value);

    /// <summary>
    /// Binds a method by name to this instance. A missing method or an unsuitable signature throws
    /// while the scene is built, not when the button is pressed.
    /// </summary>
    private static Action Operation(Behaviour b, string name) => (Action)Delegate.CreateDelegate(typeof(Action), b, name);
}
