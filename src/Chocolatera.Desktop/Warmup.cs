using System.Reflection;
using System.Runtime.CompilerServices;

namespace Chocolatera.Desktop;

/// <summary>
/// Compiles the game's own code ahead, on a worker, while the window opens: else the first
/// frame waits for the compiler method by method.
/// </summary>
internal static class Warmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    public static void CompileAhead(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters)
                    continue;
                foreach (var method in type.GetMethods(Declared))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters)
                        continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException)
                    {
                        // Not compilable ahead (an extern, say): compiled when first called, as ever.
                    }
                }
            }
        }
    }
}
