/*
 * Checks that FileLog sends each line, stamped with its time, to standard error and to a file
 * beside the save, and that trouble with one output does not stop the other. Lines are queued, so
 * the tests either dispose the log or wait with Saved.Eventually before they read a result.
 * StuckWriter plays a standard error that blocks, and FillingDisk a disk that runs full and is
 * freed again; Text cuts the time off so that lines can be compared.
 */
using System.Text.RegularExpressions;

namespace Chocolatera.Storage.Tests;

public class FileLogTests
{
    [Fact]
    public void Each_line_goes_with_its_time_to_standard_error_and_to_the_log_beside_the_save()
    {
        using var dir = new TempFolder();
        var errors = new StringWriter();
        // Disposed before anything is read, so that queued lines have been written out.
        using (var log = new FileLog(dir.Save, errors))
        {
            log.Line("Música ON");
            log.Line("Música OFF");
        }

        string[] lines = File.ReadAllLines(Path.Combine(dir.Path, FileLog.FileName));
        Assert.Equal(lines, errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} Música ON$"), lines[0]);
        Assert.EndsWith(" Música OFF", lines[1]);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_standard_error()
    {
        using var dir = new TempFolder();
        // A file where the folder should be: nothing can be created under it.
        dir.Write("blocked", "");
        var errors = new StringWriter();

        using (var log = new FileLog(Path.Combine(dir.Path, "blocked", PreferencesFile.FileName), errors))
            log.Line("Efectos de sonido habilitados");

        Assert.Contains("No se puede escribir el archivo de registro", errors.ToString());
        // The complaint about the file comes first; the line itself must still be the last thing
        // written.
        Assert.EndsWith(" Efectos de sonido habilitados" + Environment.NewLine, errors.ToString());
    }

    [Fact]
    public void A_standard_error_nobody_reads_never_holds_up_a_line_and_the_file_still_gets_every_line_in_order()
    {
        using var dir = new TempFolder();
        var errors = new StuckWriter();
        // More than standard error's queue holds; the file's is let catch up half way.
        int lines = FileLog.QueueLines + 1000, half = lines / 2;
        var log = new FileLog(dir.Save, errors);
        string path = Path.Combine(dir.Path, FileLog.FileName);

        Finishes.Within(() =>
        {
            for (int i = 0; i < half; i++)
                log.Line($"line {i}");
            Saved.Eventually(() => File.ReadAllText(path).Contains($" line {half - 1}\n"));
            for (int i = half; i < lines; i++)
                log.Line($"line {i}");
            return true;
        }, "logging while standard error is stuck");
        // Released before the log is disposed, so that what is still queued for standard error can
        // be written.
        errors.Unstick();
        log.Line("after");
        log.Dispose();

        Assert.Equal(0, InOrderCountingDrops(File.ReadAllLines(path), lines));
        Assert.True(InOrderCountingDrops(errors.Lines, lines) > 0, "standard error was stuck, yet nothing was dropped");
    }

    // Every line of "line 0" to "line N-1", then "after", in order, each gap announced by a line
    // saying how many are missing there: returns how many were dropped.
    private static long InOrderCountingDrops(string[] lines, int count)
    {
        long next = 0, dropped = 0;
        foreach (string line in lines.Select(Text))
        {
            if (line.EndsWith("aquí: esta salida no daba abasto.", StringComparison.Ordinal))
            {
                // The notice starts with the number of missing lines, so its first word is the
                // count.
                long gap = long.Parse(line.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
                next += gap;
                dropped += gap;
                continue;
            }
            Assert.Equal(next < count ? $"line {next}" : "after", line);
            next++;
        }
        // One more than count, because "after" is counted too; lines lost at the end without a
        // notice would leave it short.
        Assert.Equal(count + 1, next);
        return dropped;
    }

    /// <summary>
    /// 500 lines of a little over 30 bytes make some 16 KB, so the limit of 4096 is passed more
    /// than once, and just one older log is read back.
    /// </summary>
    [Fact]
    public void A_log_that_passes_its_limit_while_running_moves_to_the_older_log_and_starts_afresh()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, FileLog.FileName);
        using (var log = new FileLog(dir.Save, null, maxBytes: 4096))
        {
            for (int i = 0; i < 500; i++)
                log.Line($"line {i}");
        }

        string[] older = File.ReadAllLines(path + ".1").Select(Text).ToArray();
        string[] current = File.ReadAllLines(path).Select(Text).ToArray();
        Assert.InRange(new FileInfo(path).Length, 1, 4096 + 64);
        // The move comes once the limit is reached, not before, so the older log has at least 4096
        // bytes and at most the one line that went over; 64 bytes leave room for it.
        Assert.InRange(new FileInfo(path + ".1").Length, 4096, 4096 + 64);
        Assert.Equal(Enumerable.Range(500 - older.Length - current.Length, older.Length + current.Length).Select(i => $"line {i}"),
            [.. older, .. current]);
    }

    /// <summary>
    /// What to put in the log's place, and the words with which standard error must name it.
    /// </summary>
    public static TheoryData<string, string> NotAPlainLog => new()
    {
        { "link", "a symbolic link" },
        { "fifo", "a named pipe" },
        { "folder", "a folder" },
    };

    [Theory]
    [MemberData(nameof(NotAPlainLog))]
    public void Something_other_than_a_plain_file_at_the_log_is_not_followed_or_opened(string what, string named)
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, FileLog.FileName);
        // The link's target. If the log followed the link, this text would change.
        string elsewhere = Path.Combine(dir.Path, "players-file");
        File.WriteAllText(elsewhere, "keep");
        if (what == "link")
            File.CreateSymbolicLink(path, elsewhere);
        else if (what == "fifo")
            Unix.MakeFifo(path);
        else
            Directory.CreateDirectory(path);
        var errors = new StringWriter();

        // Opening a pipe for writing can block while nobody reads it, so a log that tried would
        // hang here.
        Finishes.Within(() =>
        {
            using var log = new FileLog(dir.Save, errors);
            log.Line("Música ON");
            return true;
        }, "logging with " + what);

        Assert.Contains(named, errors.ToString());
        Assert.EndsWith(" Música ON" + Environment.NewLine, errors.ToString());
        Assert.Equal("keep", File.ReadAllText(elsewhere));
    }

    [Fact]
    public void After_a_full_disk_the_log_file_comes_back_once_it_can_be_written_saying_how_many_lines_it_missed()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, FileLog.FileName);
        var disk = new FillingDisk();
        var errors = new StringWriter();
        // The synchronized wrapper takes a lock on each call, so writes from different threads
        // cannot garble the StringWriter.
        using (var log = new FileLog(dir.Save, TextWriter.Synchronized(errors), open: disk.Open))
        {
            log.Line("antes");
            // The first line must be in the file before the disk fills, or it could be lost along
            // with the next one.
            Saved.Eventually(() => File.ReadAllText(path).Contains("antes"));
            disk.Full = true;
            log.Line("perdida");
            // The disk is freed only after a write has really failed; freed sooner, "perdida"
            // might still reach the file.
            Saved.Eventually(() => disk.Failures > 0);
            disk.Full = false;
            int n = 0;
            // Logs another numbered line while it waits, since the file may come back only when
            // there is something to write. Some of these can be missed too, which is why the
            // notice is matched with any count.
            Saved.Eventually(() => File.ReadAllText(path).Contains(" de vuelta"), () => log.Line($"de vuelta {n++}"));
        }

        string text = File.ReadAllText(path);
        Assert.Contains(" antes", text);
        Assert.DoesNotContain("perdida", text);
        Assert.Matches(new Regex(@" \d+ líneas del registro no llegaron a este archivo: no se podía escribir\.\r?\n.* de vuelta \d+"), text);
        string told = errors.ToString();
        // The loss and the return are each told once, however many writes failed in between.
        Assert.Single(Regex.Matches(told, "ya no se puede escribir"));
        Assert.Single(Regex.Matches(told, "vuelve a escribirse"));
        // Standard error had every line all along.
        Assert.Contains(" perdida", told);
    }

    /// <summary>
    /// The time takes 23 characters, as in "2000-01-01 00:00:00.000", and a space follows, so the
    /// text starts at 24. A shorter line throws.
    /// </summary>
    private static string Text(string line) => line[24..];

    /// <summary>The log file on a disk that fills up and is freed again.</summary>
    private sealed class FillingDisk
    {
        /// <summary>
        /// Volatile because the test flips it while the log may be writing on another thread;
        /// Failures is raised with Interlocked for the same reason.
        /// </summary>
        public volatile bool Full;
        public int Failures;

        /// <summary>
        /// Checked before opening as well, so reopening the file fails while the disk is full. The
        /// sharing flags let the test read the file, and let it be moved, while it is open.
        /// </summary>
        public Stream Open(string path, FileMode mode)
        {
            Check();
            return new OnDisk(this, new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        }

        public void Check()
        {
            if (!Full)
                return;
            Interlocked.Increment(ref Failures);
            // 28 is the Linux error number that goes with this message.
            throw new IOException("No space left on device", 28);
        }

        /// <summary>
        /// Passes writes on to the real file after asking the disk each time, so one open stream
        /// can fail and later work again. Length and Position can be read, but it cannot seek.
        /// </summary>
        private sealed class OnDisk(FillingDisk disk, FileStream file) : Stream
        {
            public override bool CanRead => false;

            public override bool CanSeek => false;

            public override bool CanWrite => true;

            public override long Length => file.Length;

            public override long Position { get => file.Position; set => throw new NotSupportedException(); }

            public override void Flush()
            {
                disk.Check();
                file.Flush();
            }

            public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

            public override void Write(ReadOnlySpan<byte> buffer)
            {
                disk.Check();
                file.Write(buffer);
            }

            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

            public override void SetLength(long value) => throw new NotSupportedException();

            /// <summary>
            /// Closing does not ask the disk, so the file is let go even while it is full.
            /// </summary>
            protected override void Dispose(bool disposing)
            {
                if (disposing)
                    file.Dispose();
                base.Dispose(disposing);
            }
        }
    }

    /// <summary>A standard error on a pipe that nobody reads: every write waits until unstuck.</summary>
    private sealed class StuckWriter : TextWriter
    {
        /// <summary>
        /// Once set it stays open, so every later write passes without waiting.
        /// </summary>
        private readonly ManualResetEventSlim _open = new();
        private readonly List<string> _lines = [];

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public string[] Lines
        {
            get
            {
                // A copy taken under the lock, since the log may still be adding lines.
                lock (_lines)
                    return [.. _lines];
            }
        }

        public void Unstick() => _open.Set();

        /// <summary>
        /// Waits outside the lock, so Lines can be read while a write is stuck. Text sent through
        /// Write is not recorded.
        /// </summary>
        public override void WriteLine(string? value)
        {
            _open.Wait();
            lock (_lines)
                _lines.Add(value ?? "");
        }
    }
}
