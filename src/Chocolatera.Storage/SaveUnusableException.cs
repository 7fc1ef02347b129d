namespace Chocolatera.Storage;

/// <summary>
/// The save cannot be used safely: its lock cannot be taken, it is not a regular file, its link
/// leads nowhere, or its name is too long. The message names the path and what to do.
/// </summary>
public sealed class SaveUnusableException : IOException
{
    public SaveUnusableException(string path, string message, Exception? inner = null)
        : base(message, inner)
    {
        SavePath = path;
    }

    public string SavePath { get; }
}

/// <summary>No absolute path for the save can be formed from the user's folders.</summary>
public sealed class SavePathException(string message) : InvalidOperationException(message);
