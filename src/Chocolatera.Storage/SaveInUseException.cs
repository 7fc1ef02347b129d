namespace Chocolatera.Storage;

/// <summary>Another running copy of the game holds the save; two writers would overwrite each other.</summary>
public sealed class SaveInUseException : IOException
{
    public SaveInUseException(string path, Exception? inner = null)
        : base($"The save {path} is in use by another running copy of the game. Close that copy, or start this one with another save (--prefs PATH).", inner)
    {
        SavePath = path;
    }

    public string SavePath { get; }
}
