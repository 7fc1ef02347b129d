/*
 * Checks how InputHandover spreads queued pointer and key events over game frames. Events go in
 * through Add, and each HandFrame call passes some to the callback, here a list that is cleared
 * between frames. A press ends the share of the frame before it, so quick taps reach separate
 * frames in their original order, while HandAll empties the queue at once.
 */
using Chocolatera.Platform;
using Chocolatera.Desktop.Frames;

namespace Chocolatera.Desktop.Tests;

public class InputHandoverTests
{
    private static readonly PointerEvent Down = PointerEvent.Down(1, 2), Up = PointerEvent.Up(1, 2), Move = PointerEvent.Move(3, 4);
    private static readonly PointerEvent Key = PointerEvent.KeyDown(GameKey.Tap), KeyUp = new(PointerKind.KeyUp, 0, 0, 0, GameKey.Tap);
    private static readonly PointerEvent Wheel = PointerEvent.Scroll(5, 6, -2), Back = PointerEvent.KeyDown(GameKey.Back);

    /// <summary>
    /// Each case lists the queued events, then what each successive frame must receive. In the last
    /// one the first frame takes everything, so the second, with nothing waiting, must get an empty
    /// list.
    /// </summary>
    public static TheoryData<PointerEvent[], PointerEvent[][]> Cases => new()
    {
        // Two taps within one frame: one a frame, in order, the moves with the press they follow.
        { [Down, Up, Down, Move, Up, Down], [[Down, Up], [Down, Move, Up], [Down]] },
        // A key's tap is a press too; the wheel and the other keys are not.
        { [Key, KeyUp, Wheel, Back, Down, Up], [[Key, KeyUp, Wheel, Back], [Down, Up]] },
        { [Move, Wheel, Wheel], [[Move, Wheel, Wheel], []] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_frame_gets_one_press_and_what_came_before_the_next(PointerEvent[] queued, PointerEvent[][] frames)
    {
        var handed = new List<PointerEvent>();
        var handover = new InputHandover(handed.Add);
        foreach (var e in queued)
            handover.Add(e);
        foreach (var frame in frames)
        {
            handed.Clear();
            handover.HandFrame();
            Assert.Equal(frame, handed);
        }
        Assert.False(handover.Waiting);
        // Only a pointer's Up counts as a release: the second case also holds a KeyUp, and its
        // count is 1.
        Assert.Equal(queued.Count(e => e.Kind == PointerKind.Up), handover.Releases);
        // Wheel movement is summed without its sign, so two scrolls of -2 count as 4.
        Assert.Equal(queued.Where(e => e.Kind == PointerKind.Wheel).Sum(e => Math.Abs(e.Wheel)), handover.Wheels);
    }

    [Fact]
    public void A_turn_that_catches_up_two_frames_takes_one_press_and_the_next_turn_the_other()
    {
        var handed = new List<PointerEvent>();
        var handover = new InputHandover(handed.Add);
        foreach (var e in new[] { Down, Up, Move, Down, Up })
            handover.Add(e);
        handover.HandFrame(firstOfTurn: true);
        Assert.Equal([Down, Up, Move], handed);
        handed.Clear();
        // A later frame of the same turn gets nothing, although a press and its release are
        // waiting; they go to the next turn's first frame.
        handover.HandFrame(firstOfTurn: false);
        Assert.Empty(handed);
        handover.HandFrame(firstOfTurn: true);
        Assert.Equal([Down, Up], handed);
        Assert.Equal(2, handover.Releases);
    }

    [Fact]
    public void At_the_end_everything_waiting_goes_at_once()
    {
        var handed = new List<PointerEvent>();
        var handover = new InputHandover(handed.Add);
        foreach (var e in new[] { Down, Up, Down, Up, Down })
            handover.Add(e);
        handover.HandAll();
        Assert.Equal([Down, Up, Down, Up, Down], handed);
        // The third press has no Up yet, so three presses give two releases.
        Assert.Equal(2, handover.Releases);
    }
}
