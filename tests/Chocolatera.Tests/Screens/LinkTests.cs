/*
 * Checks that the link buttons pass their configured address to the headless shell, which keeps
 * what it was asked to open in Opened. The buttons are reached directly in scene 2 and through the
 * options tab in scene 0. Tests that need a bad or empty address replace one entry of Links with a
 * with expression and leave the others valid.
 */
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Scenes;

namespace Chocolatera.Tests.Screens;

public class LinkTests
{
    /// <summary>
    /// The query with its ampersand, the fragment and the upper-case scheme would each reveal any
    /// escaping or normalising between the setting and the shell.
    /// </summary>
    private static readonly LinkSettings Links = new(
        "https://social.example.org/@chocolatera?ref=juego&x=1",
        "http://chat.example.org/invite/AbC",
        "HTTPS://Chocolatera.example.org/inicio#arriba");

    [Theory]
    [InlineData(2, "Enlace_Microblog", "https://social.example.org/@chocolatera?ref=juego&x=1")]
    [InlineData(2, "Enlace_Chat", "http://chat.example.org/invite/AbC")]
    [InlineData(2, "Enlace_Web", "HTTPS://Chocolatera.example.org/inicio#arriba")]
    [InlineData(0, "Nav_Opciones > Enlace_Microblog", "https://social.example.org/@chocolatera?ref=juego&x=1")]
    [InlineData(0, "Nav_Opciones > Enlace_Chat", "http://chat.example.org/invite/AbC")]
    [InlineData(0, "Nav_Opciones > Enlace_Web", "HTTPS://Chocolatera.example.org/inicio#arriba")]
    public void A_link_button_hands_its_own_address_to_the_system_as_given(int scene, string path, string address)
    {
        var host = new HeadlessHost(scene: scene, links: Links).Step().ClickPath(path);
        Assert.Equal([address], host.Shell.Opened);
    }

    /// <summary>
    /// The cases cover other schemes, a missing scheme, a missing host, and valid-looking addresses
    /// that carry a leading option, a space or a line break.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://files.example.org/")]
    [InlineData("chocolatera.example.org")]
    [InlineData("http://")]
    [InlineData("--help https://chocolatera.example.org/")]
    [InlineData("https://chocolatera.example.org/ otra")]
    [InlineData("https://chocolatera.example.org/\n--flag")]
    public void An_address_that_is_not_http_or_https_is_refused_and_logged(string address)
    {
        var host = new HeadlessHost(scene: MenuScene.BuildIndex, links: Links with { WebSite = address }).Step();
        host.Click("Enlace_Web");
        Assert.Empty(host.Shell.Opened);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Enlace rechazado", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void An_empty_setting_disables_its_button_and_says_so(int scene)
    {
        var host = new HeadlessHost(scene: scene, links: Links with { ChatInvite = "" }).Step();
        Assert.False(host.Scene.Get("Enlace_Chat").GetComponent<Button>()!.Interactable);
        Assert.True(host.Scene.Get("Enlace_Web").GetComponent<Button>()!.Interactable);
        // One empty setting gives exactly one log line; the two filled ones must add none.
        Assert.Single(host.Log.Lines, l => l.Contains("vacío"));

        // The press goes through the normal click path, so it shows that a disabled button runs
        // nothing even when it is hit.
        host.ClickPath(scene == 0 ? "Nav_Opciones > Enlace_Chat" : "Enlace_Chat");
        Assert.Empty(host.Shell.Opened);
    }
}
