namespace Chocolatera.EndToEnd.Support;

/// <summary>
/// The tests' PulseAudio server with its null sink (<see cref="NullSink"/>): off CI a test is
/// skipped where none can be had, on CI it fails.
/// </summary>
public static class SoundServer
{
    public const int Rate = NullSink.Rate;

    /// <summary>Skips the calling test off CI when the server or the recorder is missing; on CI fails it.</summary>
    public static void RequireTools()
    {
        if (NullSink.Missing() is not { } reason)
            return;
        Assert.False(Tools.OnCi, reason + ": CI must have them, see .ci/run");
        Skip.If(true, reason);
    }

    public static NullSink Start()
    {
        RequireTools();
        try
        {
            return NullSink.Start();
        }
        catch (SoundUnavailableException e)
        {
            Assert.False(Tools.OnCi, e.Message);
            Skip.If(true, e.Message);
            throw;
        }
    }

    /// <summary>What <c>pactl list sink-inputs</c> says of the streams playing there.</summary>
    public static string SinkInputs(this NullSink sound) => Tools.Run("pactl", ["list", "sink-inputs"], sound.Env);
}
