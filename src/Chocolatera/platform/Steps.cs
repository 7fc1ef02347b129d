using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Chocolatera.Platform;

/// <summary>Scene data or a behaviour class that cannot run as written: a fault of the game's code, not of the player.</summary>
public sealed class SceneDataException(string message) : InvalidOperationException(message);

/// <summary>
/// The steps a behaviour class declares, found once per class. Steps are found by name, so a
/// misspelt or mistyped one would never run and nobody would know: a private method that looks
/// like a step and is not a valid one stops the game at the class's first use instead.
/// </summary>
internal sealed class BehaviourSteps
{
    public const string Load = "OnLoad";
    public const string Create = "OnCreate";
    public const string Frame = "OnFrame";

    private static readonly string[] Names = [Load, Create, Frame];
    private static readonly ConcurrentDictionary<Type, BehaviourSteps> Cache = new();

    private BehaviourSteps(MethodInfo? load, MethodInfo? create, MethodInfo? frame)
    {
        LoadStep = load;
        CreateStep = create;
        FrameStep = frame;
    }

    public MethodInfo? LoadStep { get; }

    public MethodInfo? CreateStep { get; }

    public MethodInfo? FrameStep { get; }

    /// <summary>The steps of a behaviour class; throws <see cref="SceneDataException"/> naming a method that looks like a step and is not one.</summary>
    public static BehaviourSteps Of([DynamicallyAccessedMembers(Behaviour.Members)] Type type) =>
        Cache.TryGetValue(type, out var steps) ? steps : Cache.GetOrAdd(type, Inspect(type));

    private static BehaviourSteps Inspect([DynamicallyAccessedMembers(Behaviour.Members)] Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic
            | BindingFlags.DeclaredOnly;
        MethodInfo? load = null, create = null, frame = null;
        foreach (var m in type.GetMethods(flags))
        {
            bool exact = Array.IndexOf(Names, m.Name) >= 0;
            // A public method may be a button operation named as the game likes; only a step's own name binds it.
            if (!exact && !(m.IsPrivate && LooksLikeStep(m.Name)))
                continue;
            if (Fault(m) is { } fault)
                throw new SceneDataException($"{type.Name}.{m.Name}: {fault}, so it would never run");
            switch (m.Name)
            {
                case Load: load = m; break;
                case Create: create = m; break;
                default: frame = m; break;
            }
        }
        return new BehaviourSteps(load, create, frame);
    }

    /// <summary>"On" and a capital letter, or a step's name in other case.</summary>
    internal static bool LooksLikeStep(string name)
    {
        if (name.Length > 2 && name.StartsWith("On", StringComparison.Ordinal) && char.IsUpper(name[2]))
            return true;
        foreach (var step in Names)
            if (string.Equals(name, step, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    private static string? Fault(MethodInfo m)
    {
        if (Array.IndexOf(Names, m.Name) < 0)
            return $"it looks like a step but the steps are {Load}, {Create} and {Frame}";
        if (m.IsStatic)
            return "a step is an instance method";
        if (m.IsGenericMethodDefinition)
            return "a step takes no type arguments";
        if (m.GetParameters().Length != 0)
            return "a step takes no arguments";
        if (m.ReturnType != typeof(void))
            return "a step returns nothing";
        return null;
    }
}
