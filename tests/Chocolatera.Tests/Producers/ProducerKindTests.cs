/*
 * Holds the producer classes to the names and shapes listed in KindInfo, and checks that
 * ProducerKind refuses a faulty table when it is built. The first part uses reflection, because
 * scene data reaches fields and operations by name and a rename would still compile. The second
 * part builds tables with a fault in each and looks for the reason in the error.
 */
using System.Reflection;
using Chocolatera.Counter;
using Chocolatera.Platform;
using Chocolatera.Producers;

namespace Chocolatera.Tests.Producers;

/// <summary>The shape scene data relies on, and the checks on each kind's table.</summary>
public class ProducerKindTests
{
    public static TheoryData<string> Kinds => [.. KindInfo.All.Select(k => k.Name)];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_a_plain_behaviour_with_the_names_scene_data_uses(string name)
    {
        var kind = KindInfo.Of(name);
        var type = kind.Type;
        Assert.True(type.IsSealed);
        Assert.Equal(typeof(Behaviour), type.BaseType);

        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        Assert.Equal(kind.Fields, fields.Select(f => f.Name));
        // The types stand in the same order as KindInfo.Fields: four numbers, three labels and the
        // counter. Names and types are compared by position, so reordering fields in a producer
        // fails here.
        Type[] types = [typeof(float), typeof(float), typeof(float), typeof(float), typeof(TextLabel), typeof(TextLabel), typeof(TextLabel), typeof(CrearChocolate)];
        Assert.Equal(types, fields.Select(f => f.FieldType));

        // Exactly these public methods may be declared. A further public method on a producer
        // fails the comparison, even if no scene uses it.
        string[] operations = [kind.Hire, "x1", "x10", "x50", "x100"];
        var declared = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        Assert.Equal(operations.Order(), declared.Select(m => m.Name).Order());
        // Buttons bind these methods as plain actions, which needs no parameters and no result.
        Assert.All(declared, m => Assert.True(m.ReturnType == typeof(void) && m.GetParameters().Length == 0 && !m.IsVirtual));
        // These two steps are not public, so the list above leaves them out and they are looked up
        // separately.
        foreach (var step in new[] { "OnCreate", "OnFrame" })
            Assert.NotNull(type.GetMethod(step, BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes));
    }

    [Fact]
    public void Every_kind_has_its_own_game_key()
    {
        var keys = KindInfo.All.Select(k => k.Key);
        // The order counts as well as the content: after the first game key, the keys must follow
        // KindInfo.All one by one.
        Assert.Equal(SaveKeys.GameKeys.Skip(1), keys);
    }

    /// <summary>
    /// A valid ladder of eleven rising prices, so that a case using it can fail only through its
    /// other arguments.
    /// </summary>
    private static readonly float[] Ladder = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];

    /// <summary>
    /// Each entry pairs part of the expected message with a delayed build, so the exception is
    /// thrown inside the test and not while the data is listed. The step cases show the rule: the
    /// first step is an upper bound at 10, and the later ones are lower bounds that strictly rise
    /// above it. So 5 after 10 is refused, and so is 20 after 20.
    /// </summary>
    public static TheoryData<string, Func<ProducerKind>> BadKinds => new()
    {
        { "needs 11 prices, not 10", () => new ProducerKind("Bad", SaveKeys.Bots, 1, Ladder[..10], ProducerKind.TierSteps(Ladder)) },
        { "below the one before", () => new ProducerKind("Bad", SaveKeys.Bots, 1, [1, 2, 3, 4, 5, 6, 7, 8, 9, 11, 10], ProducerKind.TierSteps(Ladder)) },
        { "not NaN", () => new ProducerKind("Bad", SaveKeys.Bots, 1, [float.NaN, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], ProducerKind.TierSteps(Ladder)) },
        { "positive number, not 0", () => new ProducerKind("Bad", SaveKeys.Bots, 1, Ladder, [CascadeStep.UpTo(10, 0)]) },
        { "has no step", () => new ProducerKind("Bad", SaveKeys.Bots, 1, Ladder, []) },
        { "count <= 10", () => new ProducerKind("Bad", SaveKeys.Bots, 1, Ladder, [CascadeStep.From(10, 1), CascadeStep.From(20, 2)]) },
        { "count <= 10", () => new ProducerKind("Bad", SaveKeys.Bots, 1, Ladder, [CascadeStep.UpTo(20, 1), CascadeStep.From(30, 2)]) },
        { "only the first", () => new ProducerKind("Bad", SaveKeys.Bots, 1, Ladder, [CascadeStep.UpTo(10, 1), CascadeStep.UpTo(10, 2)]) },
        { "must rise", () => new ProducerKind("Bad", SaveKeys.Bots, 1, Ladder, [CascadeStep.UpTo(10, 1), CascadeStep.From(30, 2), CascadeStep.From(20, 3)]) },
        { "must rise", () => new ProducerKind("Bad", SaveKeys.Bots, 1, Ladder, [CascadeStep.UpTo(10, 1), CascadeStep.From(5, 2)]) },
        { "must rise", () => new ProducerKind("Bad", SaveKeys.Bots, 1, Ladder, [CascadeStep.UpTo(10, 1), CascadeStep.From(20, 2), CascadeStep.From(20, 3)]) },
        { "rate", () => new ProducerKind("Bad", SaveKeys.Bots, 0, Ladder, ProducerKind.TierSteps(Ladder)) },
        { "rate", () => new ProducerKind("Bad", SaveKeys.Bots, float.PositiveInfinity, Ladder, ProducerKind.TierSteps(Ladder)) },
        { "producer key", () => new ProducerKind("Bad", "Bot", 1, Ladder, ProducerKind.TierSteps(Ladder)) },
        { "producer key", () => new ProducerKind("Bad", SaveKeys.Chocolates, 1, Ladder, ProducerKind.TierSteps(Ladder)) },
    };

    [Theory]
    [MemberData(nameof(BadKinds))]
    public void A_bad_table_is_refused_when_the_kind_is_built(string reason, Func<ProducerKind> build)
    {
        // Throws accepts this exact exception type and no derived one. The message must open with
        // the kind's name, which tells a reader whose table is wrong.
        var error = Assert.Throws<InvalidDataException>(build);
        Assert.StartsWith("Bad:", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }
}
