using Chocolatera.Desktop.Frames;
namespace Chocolatera.Desktop.Tests;

public class FramePacerTests
{
    /// <summary>A clock of 100 ticks a frame, moved by hand.</summary>
    private sealed class Clock
    {
        public const long PerFrame = 100;
        public const long PerSecond = PerFrame * FramePacer.FramesPerSecond;

        public long Now { get; set; } = 1_000_000;
    }

    private static (FramePacer Pacer, Clock Clock) OnTime()
    {
        var clock = new Clock();
        var pacer = new FramePacer(() => clock.Now, Clock.PerSecond);
        Assert.Equal(1, pacer.Due());
        return (pacer, clock);
    }

    [Theory]
    // Late by (frames) -> game frames run now, and when the next is due (ticks from now).
    [InlineData(0.0, 1, 100)]
    [InlineData(0.5, 1, 50)]
    [InlineData(1.0, 2, 100)]
    [InlineData(2.5, 3, 50)]
    [InlineData(3.0, 4, 100)]
    [InlineData(3.5, 4, 50)]
    // Four or more behind: four frames, and the rest of the time is dropped, counting afresh from now.
    [InlineData(4.0, 4, 0)]
    [InlineData(250.0, 4, 0)]
    public void A_late_picture_catches_up_at_most_four_frames_then_drops_the_time(double late, int due, long nextIn)
    {
        var (pacer, clock) = OnTime();
        clock.Now = pacer.NextDue + (long)(late * Clock.PerFrame);

        Assert.Equal(due, pacer.Due());
        Assert.Equal(nextIn, pacer.NextDue - clock.Now);
    }

    [Fact]
    public void On_time_it_runs_one_frame_a_picture_and_sixty_a_second_after_a_stall()
    {
        var (pacer, clock) = OnTime();
        clock.Now += 5 * Clock.PerSecond;
        Assert.Equal(4, pacer.Due());

        int frames = 0;
        for (int i = 0; i < FramePacer.FramesPerSecond; i++)
        {
            clock.Now = pacer.NextDue;
            int due = pacer.Due();
            Assert.Equal(1, due);
            frames += due;
        }
        Assert.Equal(FramePacer.FramesPerSecond, frames);
    }
}
