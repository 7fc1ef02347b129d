using Chocolatera.Platform;

namespace Chocolatera.Desktop.OS;

/// <summary>Links and quitting do nothing: for games that are only measured or played ahead.</summary>
internal sealed class NoShell : IShell
{
    public void OpenUrl(string address)
    {
    }

    public void Quit()
    {
    }
}
