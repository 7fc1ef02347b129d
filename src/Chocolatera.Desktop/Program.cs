/*
 * Writes the icons when WriteIcons is set, else runs the game.
 */
using Chocolatera.Desktop;

return HostOptions.Run(args, options => options.WriteIcons is { } icons ? IconFiles.Write(icons) : DesktopHost.Run(options));
