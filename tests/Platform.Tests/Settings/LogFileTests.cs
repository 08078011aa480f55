/*
 * Checks how log sinks behave when output fails or grows, when debug lines are built, and how
 * untrusted text is quoted for the log. The file sink tests pass in a stream factory that yields a
 * FullDiskStream and a StringWriter that collects the sink's own warnings, then count those
 * warnings. Each test gets a fresh temporary directory, because the test framework creates a new
 * instance of the class per test and disposes it afterwards.
 */
using Platform.Settings;

namespace Platform.Tests.Settings;

public sealed class LogFileTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("sc-log-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    private string LogPath => Path.Combine(m_dir, "log.txt");

    [Fact]
    public void AFullDiskSwitchesTheLogFileOffWithOneWarningAndTheLogGoesOn()
    {
        var warnings = new StringWriter();
        FullDiskStream? disk = null;
        // The factory keeps the stream it makes in disk, so its failure count can be read after
        // the sink has closed it.
        using var sink = new FileLogSink(LogPath, p => disk = new FullDiskStream(new FileStream(p, FileMode.Create), 2000), warnings);
        var log = new RunLog([sink]);

        // Warnings are written through at once, so the disk fills within a few of them.
        for (int i = 0; i < 200; i++)
        {
            log.Write(LogLevel.WARNING, $"warning number {i} with some words to fill the disk", null);
        }
        // Written after the disk has filled, so finding it in Captured shows the log outlives its
        // file sink.
        log.Write(LogLevel.INFO, "still logging", null);
        sink.Flush();
        sink.Dispose();

        Assert.False(sink.IsWriting);
        Assert.True(disk!.Failures >= 1);
        // One warning line is expected although many writes came after the failure; dropping empty
        // entries discards the piece after the final newline.
        Assert.Single(warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be written (No space left on device)", warnings.ToString(), StringComparison.Ordinal);
        Assert.True(log.Captured.Contains("still logging"));
    }

    [Fact]
    public void InfoLinesThatFillTheDiskFailAtTheFlushAndAreReportedOnce()
    {
        var warnings = new StringWriter();
        using var sink = new FileLogSink(LogPath, p => new FullDiskStream(new FileStream(p, FileMode.Create), 100), warnings);

        // The 500 characters cannot fit into the 100 bytes of room, so this one entry is enough to
        // fail.
        sink.Write(new LogEntry(LogLevel.INFO, new string('x', 500), null));
        sink.Flush();
        // The second flush, the error line and the dispose each give the sink another chance to
        // warn, and the count below must still be one.
        sink.Flush();
        sink.Write(new LogEntry(LogLevel.ERROR, "after the disk filled", null));
        sink.Dispose();

        Assert.False(sink.IsWriting);
        Assert.Single(warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void ASinkThatThrowsIsRemovedAndTheOtherSinksStillHearEveryLine()
    {
        var capture = new LogCapture(16);
        // The throwing sink comes first, so an exception that escaped it would keep "first" from
        // reaching the capture.
        var log = new RunLog([new ThrowingSink(), capture]);

        log.Write(LogLevel.ERROR, "first", null);
        log.Write(LogLevel.ERROR, "second", null);

        Assert.Equal(["first", "second"], capture.Entries.Select(e => e.Message));
    }

    [Fact]
    public void TheLogFileIsRotatedAtItsCapKeepingOneOldFile()
    {
        // The block closes the sink before the file sizes are read, so buffered text is on disk by
        // then.
        using (var sink = new FileLogSink(LogPath))
        {
            string line = new('y', 1000);
            // Three caps' worth of text cannot fit in two capped files, so the oldest part has to
            // be dropped for the asserts below to hold.
            long lines = 3 * FileLogSink.MAX_FILE_BYTES / line.Length;
            for (long i = 0; i < lines; i++)
            {
                sink.Write(new LogEntry(LogLevel.INFO, line, null));
            }
        }

        Assert.True(new FileInfo(LogPath).Length <= FileLogSink.MAX_FILE_BYTES);
        Assert.True(new FileInfo(LogPath + FileLogSink.OLD_SUFFIX).Length <= FileLogSink.MAX_FILE_BYTES);
        // The old file must be over nine tenths full, which rules out rotating long before the
        // cap.
        Assert.True(new FileInfo(LogPath + FileLogSink.OLD_SUFFIX).Length > FileLogSink.MAX_FILE_BYTES * 9 / 10);
        Assert.Equal(2, Directory.GetFiles(m_dir).Length);
    }

    [Fact]
    public void DebugLinesAreDroppedUnbuiltUnlessDebugIsOn()
    {
        var runtime = new Runtime(new RuntimeOptions());
        try
        {
            var counter = new FormatCounter();
            // A first call outside the measured stretch keeps one-off set-up allocations out of
            // the count.
            Log.Debug($"contact with {counter}");
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                Log.Debug($"contact {i} with {counter} on layer {i * 2}");
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // Neither ToString nor the allocator may be touched, so the interpolated text must not
            // be built at all while the level is above debug.
            Assert.Equal(0, counter.Formatted);
            Assert.Equal(0, allocated);
            Assert.False(Log.Captured.Contains("contact"));

            // The same call now formats once, which shows the zero above came from the level and
            // not from a counter that never works.
            runtime.RunLog.MinimumLevel = LogLevel.DEBUG;
            Log.Debug($"contact with {counter}");
            Assert.Equal(1, counter.Formatted);
            Assert.True(Log.Captured.Contains("contact with counted"));
        }
        finally
        {
            runtime.Dispose();
        }
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("tab\there\r\n", "tab\\there\\r\\n")]
    [InlineData("\u001b[31mred\u001b[0m", "\\u001b[31mred\\u001b[0m")]
    [InlineData("nul\0bell\a", "nul\\u0000bell\\u0007")]
    public void QuotedInputShowsControlCharactersAsEscapes(string input, string shown)
    {
        Assert.Equal(shown, InputText.Quote(input));
    }

    [Fact]
    public void QuotedInputIsCutToItsLimit()
    {
        string quoted = InputText.Quote(new string('a', 1_000_000));
        Assert.Equal(InputText.MAX_QUOTED_LENGTH, quoted.Length);
        Assert.EndsWith("...", quoted, StringComparison.Ordinal);
        // Text of exactly the limit comes back uncut and without dots.
        Assert.Equal(new string('b', InputText.MAX_QUOTED_LENGTH), InputText.Quote(new string('b', InputText.MAX_QUOTED_LENGTH)));
        // A control character grows to six characters when escaped, so the limit has to hold for
        // the escaped text and not just the input.
        Assert.True(InputText.Quote(new string('\u0001', 500)).Length <= InputText.MAX_QUOTED_LENGTH);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("No space left on device");
    }

    /// <summary>
    /// Counts its own formatting, so a test can tell whether a log call turned its arguments into
    /// text.
    /// </summary>
    private sealed class FormatCounter
    {
        public int Formatted { get; private set; }

        public override string ToString()
        {
            Formatted++;
            return "counted";
        }
    }
}
