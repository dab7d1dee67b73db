/*
 * Covers how log lines reach their sinks: a failing sink is dropped with a notice, the log file
 * gets a header and rolls over at its cap, text is escaped and cut, and unwanted debug lines cost
 * nothing. Most tests create a HeadlessHost first, log through the static Log class and read the
 * result from the host's captured lines. The rollover test drives LogFileSink directly, without a
 * host. Tests that touch the disk each work in a new folder of their own.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;

namespace Inkblade.Engine.Tests.Core;

public class LogTests
{
    private sealed class ThrowingSink(Exception error) : ILogSink
    {
        public int Calls;
        public void Write(in LogLine line)
        {
            // Counted before the throw, so Calls includes the failing write.
            Calls++;
            throw error;
        }

        /// <summary>
        /// The notice about a dropped sink names it by this text.
        /// </summary>
        public override string ToString() => "the broken sink";
    }

    private sealed class FullDiskWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// Overriding this one overload is enough, because TextWriter's other Write and WriteLine
        /// methods end up here by default.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
    }

    /// <summary>
    /// The GUID keeps repeated or parallel runs apart; the rollover test counts the files in its
    /// folder and would fail on leftovers.
    /// </summary>
    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "inkblade-tests", "log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Mixes I/O errors with a general exception, so dropping a sink must not depend on the
    /// exception's type.
    /// </summary>
    public static TheoryData<Exception> SinkFailures => new()
    {
        new IOException("No space left on device"),
        new UnauthorizedAccessException("read-only file"),
        new ObjectDisposedException("writer"),
        new InvalidOperationException("anything else"),
    };

    [Theory]
    [MemberData(nameof(SinkFailures))]
    public void ASinkThatThrowsIsDroppedOnceWithANoticeAndTheFrameLoopGoesOn(Exception failure)
    {
        using var host = new HeadlessHost();
        var broken = new ThrowingSink(failure);
        host.Loop.LogSinks.Add(broken);
        var node = new Node("logger");
        int frames = 0;
        // Logs from inside Update, so the sink fails in the middle of a frame, on the path a real
        // component would take.
        node.AddComponent<EveryFrame>().OnUpdate = () =>
        {
            frames++;
            Log.Error("something to say " + frames);
        };

        host.Step(5);

        Assert.Equal(5, frames);
        // One call for five errors: after its first failure the sink gets nothing more, not even
        // the notice about itself.
        Assert.Equal(1, broken.Calls);
        var notice = Assert.Single(host.Log.Lines, l => l.Text.StartsWith("log: stopped writing to the broken sink", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, notice.Level);
        // The notice is a log line too, so the message appears in its escaped form. This matters
        // for ObjectDisposedException, whose message spans two lines when it has an object name.
        Assert.Contains(LogLine.Clean(failure.Message), notice.Text);
        Assert.True(host.Log.Contains("something to say 5"));
    }

    [Fact]
    public void AConsoleOnAFullDiskIsDroppedAndTheOtherSinksGoOn()
    {
        using var host = new HeadlessHost();
        host.Loop.LogSinks.Add(new TextWriterLogSink(new FullDiskWriter(), name: "stderr"));

        Log.Warning("first");
        Log.Warning("second");

        Assert.True(host.Log.Contains("log: stopped writing to stderr: IOException: No space left on device"));
        Assert.True(host.Log.Contains("second"));
    }

    [Fact]
    public void TheLogFileHasTheRunHeaderFirstAndEveryLineTimedAndKeepsChatterOutUnlessVerbose()
    {
        foreach (bool verbose in new[] { false, true })
        {
            var dir = TempDir();
            // The braces dispose the host, and with it the file sink, before the file is read
            // back.
            using (new HeadlessHost(new HostOptions { DataDir = dir, LogToFile = true, Verbose = verbose, RunHeader = "run: Test 1.0; options: --x" }))
            {
                Log.Debug("chatter");
                Log.Message("said");
            }
            var lines = File.ReadAllLines(Path.Combine(dir, HostBase.LogFileName));
            Assert.EndsWith(" run: Test 1.0; options: --x", lines[0]);
            // Each line opens with date, time to the millisecond, UTC offset and a space, which is
            // why the other checks here match line ends only.
            Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d ", l));
            Assert.Contains(lines, l => l.EndsWith(" said", StringComparison.Ordinal));
            // The flag is itself the expected value: debug text must be present when verbose and
            // absent when not.
            Assert.Equal(verbose, lines.Any(l => l.EndsWith(" [Debug] chatter", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void PastItsCapTheLogFileBecomesTheOldOneAndANewOneStarts()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "inkblade.log");
        File.WriteAllText(Path.Combine(dir, "inkblade.log.1"), "the oldest, replaced\n");
        using (var sink = new LogFileSink(path, maxBytes: 4096))
            for (int i = 0; i < 100; i++) sink.Write(new LogLine(LogLevel.Message, $"line {i} " + new string('x', 60)));

        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 4096);
        Assert.DoesNotContain("the oldest", File.ReadAllText(path + ".1"));
        Assert.Contains("line 99 ", File.ReadAllText(path));
        // Only the current file and ".1" may exist; a second rollover replaces ".1" and adds no
        // further number.
        Assert.Equal(2, Directory.GetFiles(dir).Length);

        // A file already past the cap at start is kept as the old one before the run writes.
        File.WriteAllText(path, new string('y', 5000));
        using (var sink = new LogFileSink(path, maxBytes: 4096)) sink.Write(new LogLine(LogLevel.Message, "fresh"));
        // The oversized file is moved whole, so the old one may exceed the cap when it was already
        // too big at the start.
        Assert.Equal(5000, new FileInfo(path + ".1").Length);
        Assert.EndsWith(" fresh", File.ReadAllText(path).TrimEnd());
    }

    [Fact]
    public void ALogFileThatIsNotAPlainFileIsRefusedAndTheRunLogsToTheRestOnly()
    {
        var dir = TempDir();
        // A folder under the log file's name makes opening the file fail, whatever rights the test
        // runs with.
        Directory.CreateDirectory(Path.Combine(dir, HostBase.LogFileName));
        using var host = new HeadlessHost(new HostOptions { DataDir = dir, LogToFile = true });
        Assert.True(host.Log.Contains("cannot write the log file", LogLevel.Warning));
        host.Step(2);
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("two\nlines\r", "two\\nlines\\r")]
    [InlineData("bell\u0007", "bell\\u0007")]
    public void LinesAreOneLineEach(string text, string logged) => Assert.Equal(logged, LogLine.Clean(text));

    [Fact]
    public void AHugeValueIsCutToASaneLength()
    {
        using var host = new HeadlessHost();
        Log.Warning("value: " + new string('v', 1_000_000));
        var line = host.Log.Lines[^1].Text;
        // The 40 spare characters leave room for the suffix that tells how much was cut.
        Assert.True(line.Length < LogLine.MaxTextLength + 40, $"{line.Length} characters");
        // The count covers the whole text: 7 characters of "value: " plus 1,000,000 makes
        // 1,000,007, less the part that is kept.
        Assert.EndsWith($"… ({1_000_007 - LogLine.MaxTextLength} more characters)", line);
    }

    [Fact]
    public void DebugChatterIsFormattedOnlyWhenASinkKeepsIt()
    {
        using (var quiet = new HeadlessHost(new HostOptions { CapturedLogLevel = LogLevel.Message }))
        {
            var where = new System.Numerics.Vector3(1f, 2f, 3f);
            // A warm-up call, so that one-time allocations of the first use fall outside the
            // measurement.
            Log.Debug($"first use {where}");
            // Counts this thread only, so tests running on other threads cannot disturb the
            // figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Log.Debug($"position on screen: {where} #{i}");
            // Read before the next Log.Message, which is kept and may allocate. Zero bytes for 100
            // calls means the interpolated text was never built.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Log.Message("a message is still kept");

            Assert.Equal(0, bytes);
            Assert.False(Log.Wants(LogLevel.Debug));
            Assert.DoesNotContain(quiet.Log.Lines, l => l.Level == LogLevel.Debug);
            Assert.True(quiet.Log.Contains("a message is still kept", LogLevel.Message));
        }

        // The first host is already disposed here, so this one's default capture level, which
        // includes Debug, applies.
        using var chatty = new HeadlessHost();
        Log.Debug($"Execute Event {3}   {"hit"}");
        Assert.True(chatty.Log.Contains("Execute Event 3   hit", LogLevel.Debug));
    }

    private sealed class EveryFrame : Component
    {
        public Action? OnUpdate;
        protected override void Update() => OnUpdate?.Invoke();
    }
}
