using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>The three link buttons; the addresses are the player's link settings.</summary>
public sealed class OpenURL : Behaviour
{
    public void Twitter() => base.OpenURL(Links.Microblog);

    public void Discord() => base.OpenURL(Links.ChatInvite);

    public void web() => base.OpenURL(Links.WebSite);
}
