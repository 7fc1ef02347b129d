using System.Text;
using Chocolatera.Desktop.Testing;

namespace Chocolatera.Desktop.Tests;

/// <summary>The window tests' lines never hold the frame loop, whatever standard output does.</summary>
public sealed class SignalsTests
{
    /// <summary>A pipe: holds every write while <see cref="Blocked"/> is set, or fails every one.</summary>
    private sealed class Pipe(bool broken = false) : Stream
    {
        private readonly MemoryStream _got = new();

        public ManualResetEventSlim Open { get; } = new(initialState: true);

        public string Got
        {
            get
            {
                lock (_got)
                    return Encoding.ASCII.GetString(_got.ToArray());
            }
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A closed standard output fails like this.
            if (broken)
                throw new UnauthorizedAccessException("Access to the path is denied.", new IOException("Bad file descriptor"));
            Open.Wait();
            lock (_got)
                _got.Write(buffer, offset, count);
        }

        public override void Flush()
        {
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void Lines_go_out_whole_and_in_order()
    {
        var pipe = new Pipe();
        var signals = new Signals(pipe);
        for (int f = 1; f <= 3; f++)
            signals.FrameShown(f);
        signals.Handled(2, 2, 0, 3);
        signals.NothingShown(4);
        signals.Saved();
        signals.Drain(TimeSpan.FromSeconds(20));
        Assert.Equal("frame 1\nframe 2\nframe 3\ndown 2 3\npressed 2 3\nsame 4\nsaved\n", pipe.Got);
    }

    [Fact]
    public async Task A_pipe_nobody_reads_holds_no_frame_and_loses_no_line_halfway()
    {
        var pipe = new Pipe();
        pipe.Open.Reset();
        var signals = new Signals(pipe);
        // Far more than the queue holds: two hours of frames.
        var frames = Task.Run(() =>
        {
            for (int f = 1; f <= 432_000; f++)
                signals.FrameShown(f);
            signals.Saved();
        });
        // A write that waited for the reader would time out here.
        await frames.WaitAsync(TimeSpan.FromSeconds(60));
        // The end waits for the reader only as long as it is told to.
        signals.Drain(TimeSpan.FromMilliseconds(50));

        // Once read again, the lines flow again.
        pipe.Open.Set();
        signals.Drain(TimeSpan.FromSeconds(20));
        signals.FrameShown(500_000);
        signals.Drain(TimeSpan.FromSeconds(20));
        var lines = pipe.Got.Split('\n');
        Assert.Equal("", lines[^1]);
        long last = 0;
        // "saved" is short enough to fit where a frame's line no longer did.
        foreach (var line in lines[..^1].Where(l => l != "saved"))
        {
            Assert.StartsWith("frame ", line);
            long f = long.Parse(line["frame ".Length..]);
            Assert.True(f > last, $"frame {f} after {last}");
            last = f;
        }
        Assert.Equal(500_000, last);
    }

    [Fact]
    public void A_closed_standard_output_drops_the_lines_and_nothing_else()
    {
        var signals = new Signals(new Pipe(broken: true));
        for (int f = 1; f <= 10_000; f++)
            signals.FrameShown(f);
        signals.Saved();
        signals.Drain(TimeSpan.FromSeconds(20));
    }
}
