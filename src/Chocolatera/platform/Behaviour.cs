using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Chocolatera.Platform;

/// <summary>
/// Base of every class of the game. A behaviour sits on one scene object; the scene finds its
/// steps by name (<c>OnLoad</c>, <c>OnCreate</c>, <c>OnFrame</c>: private, no arguments) so that
/// the game's classes stay plain, with no virtual operations of their own. A private method that
/// looks like a step and is not one stops the scene from loading (<see cref="BehaviourSteps"/>).
/// The annotation keeps every class's methods through trimming and ahead-of-time compilation,
/// so a new behaviour class needs no registration.
/// </summary>
[DynamicallyAccessedMembers(Members)]
public abstract class Behaviour
{
    /// <summary>What the steps and the button operations are found among.</summary>
    internal const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private SceneObject? _object;
    private GameServices? _services;

    /// <summary>The object this behaviour is attached to.</summary>
    public SceneObject gameObject => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    /// <summary>The object's position in its parent's coordinates.</summary>
    public Vector3 position
    {
        get => gameObject.Position;
        set => gameObject.Position = value;
    }

    internal GameServices Services => _services ?? throw new InvalidOperationException($"{GetType().Name} is not in a running scene");

    internal void Attach(SceneObject owner) => _object = owner;

    /// <summary>The steps of this behaviour's class.</summary>
    internal BehaviourSteps Steps => BehaviourSteps.Of(GetType());

    /// <summary>The object this behaviour sits on, or null before it is put on one.</summary>
    internal SceneObject? AttachedTo => _object;

    internal void Bind(GameServices services) => _services = services;

    /// <summary>The saved game.</summary>
    protected IPreferences PlayerPrefs => Services.Prefs;

    /// <summary>The pointer as of the event being handled.</summary>
    protected Pointer Input => Services.Pointer;

    /// <summary>Replaces the running scene by the one with this build index, after the current frame.</summary>
    protected void LoadScene(int buildIndex) => Services.Scenes.Load(buildIndex);

    /// <summary>Opens a web address in the system browser; anything but http and https is refused.</summary>
    protected void OpenURL(string address)
    {
        if (!LinkSettings.IsWebAddress(address))
        {
            DebugLog($"Enlace rechazado, solo se abren direcciones http y https: \"{LinkSettings.Printable(address)}\"");
            return;
        }
        Services.Shell.OpenUrl(address);
    }

    protected void Quit() => Services.Shell.Quit();

    protected void DebugLog(string line) => Services.Log.Line(line);

    protected LinkSettings Links => Services.Links;

    /// <summary>A component of this behaviour's own object, or null when it has none.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
}
