using System.Reflection;

namespace Chocolatera.Platform;

/// <summary>
/// Binding buttons to behaviours' operations by name, as scene data does, and the checks that
/// refuse a scene whose bindings could not run: each fails while the scene is built, naming the
/// object and the operation, rather than on the player's press.
/// </summary>
public static class Operations
{
    /// <summary>Binds the public operation of that name, taking these arguments.</summary>
    public static Button Call(this Button button, Behaviour target, string operation, params object?[] arguments)
    {
        var (name, call) = Resolve(button.Owner, target, operation, arguments);
        return button.On(name, call);
    }

    /// <summary>Binds the public operation of that name to the press of a drag area.</summary>
    public static DragArea CallOnPress(this DragArea area, Behaviour target, string operation, params object?[] arguments)
    {
        var (name, call) = Resolve(area.Owner, target, operation, arguments);
        return area.OnPress(name, call);
    }

    /// <summary>Binds the public operation of that name to the drag of a drag area.</summary>
    public static DragArea CallOnDrag(this DragArea area, Behaviour target, string operation, params object?[] arguments)
    {
        var (name, call) = Resolve(area.Owner, target, operation, arguments);
        return area.OnDrag(name, call);
    }

    /// <summary>The log name and the call of a behaviour's public operation, or a <see cref="SceneDataException"/>.</summary>
    public static (string Name, Action Call) Resolve(SceneObject? on, Behaviour target, string operation, object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(arguments);
        var type = target.GetType();
        string name = arguments.Length == 0
            ? $"{type.Name}.{operation}"
            : $"{type.Name}.{operation}({string.Join(", ", arguments.Select(Printable))})";
        string where = on?.Name ?? "(an object not yet placed)";
        SceneDataException Refuse(string why) => new($"{where}: {name} {why}");

        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            // The game's own operations: not the helpers every behaviour inherits, nor property accessors.
            .Where(m => m.Name == operation && !m.IsGenericMethodDefinition && !m.IsSpecialName
                && m.DeclaringType != typeof(Behaviour) && m.DeclaringType != typeof(object))
            .ToList();
        if (candidates.Count == 0)
            throw Refuse($"is not a public operation of {type.Name}");
        var method = candidates.Find(m => Accepts(m, arguments));
        if (method is null)
        {
            string takes = string.Join(" or ", candidates.Select(Signature));
            throw Refuse($"does not fit: {type.Name} has {takes}");
        }
        if (method.ReturnType != typeof(void))
            throw Refuse("returns a value, and a button has nowhere to put it");

        Action call = arguments.Length switch
        {
            0 => method.CreateDelegate<Action>(target),
            1 => BindOne(target, method, arguments[0]),
            _ => throw Refuse("takes more than one argument, and a button passes one at most"),
        };
        return (name, call);
    }

    /// <summary>
    /// Refuses a scene with a button or drag area bound to a behaviour that sits on no object of
    /// the scene: its operation would find no services to run with.
    /// </summary>
    internal static void Verify(Scene scene, IReadOnlyList<SceneObject> objects)
    {
        var present = new HashSet<SceneObject>(objects);
        foreach (var o in objects)
        {
            foreach (var c in o.Components)
            {
                IEnumerable<(string Name, Action Call)> bound = c switch
                {
                    Button b => b.Operations,
                    DragArea d => d.PressOperations.Concat(d.DragOperations),
                    _ => [],
                };
                foreach (var (name, call) in bound)
                {
                    if (call.Target is Behaviour target && (target.AttachedTo is not { } at || !present.Contains(at)))
                        throw new SceneDataException(
                            $"{o.Name}: {name} is bound, but its {target.GetType().Name} is on no object of scene {scene.Name}");
                }
            }
        }
    }

    // Called through reflection, not a typed delegate: making one for each argument type would
    // need code generated at run time. A button press is rare enough for the difference not to matter.
    private static Action BindOne(Behaviour target, MethodInfo method, object? argument)
    {
        object?[] arguments = [argument];
        return () => method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, arguments, null);
    }

    private static bool Accepts(MethodInfo m, object?[] arguments)
    {
        var parameters = m.GetParameters();
        if (parameters.Length != arguments.Length)
            return false;
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i].ParameterType;
            if (p.IsByRef)
                return false;
            if (arguments[i] is null ? p.IsValueType && Nullable.GetUnderlyingType(p) is null : !p.IsInstanceOfType(arguments[i]))
                return false;
        }
        return true;
    }

    /// <summary>An argument as the log shows it: an object or an object's component by the object's name.</summary>
    private static string Printable(object? argument) => argument switch
    {
        null => "null",
        SceneObject o => o.Name,
        FillImage { Owner: { } o } => o.Name,
        TextLabel { Owner: { } o } => o.Name,
        _ => argument.ToString() ?? "",
    };

    private static string Signature(MethodInfo m) =>
        $"{m.Name}({string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name))})";
}
