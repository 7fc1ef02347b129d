using Chocolatera.Platform;

namespace Chocolatera.Desktop;

/// <summary>The debug log on standard error, so standard output stays free for the frame figures.</summary>
internal sealed class StderrLog : ILog
{
    public void Line(string text) => Console.Error.WriteLine(text);
}
