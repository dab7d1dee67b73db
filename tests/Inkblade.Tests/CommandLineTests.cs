/*
 * Checks how `CommandLine.Parse` turns an argument array into settings or one error, and how the
 * program behaves around it. The first three tests call `Parse` directly: one option line at a
 * time, no options, and bad input. The later ones go through the private `Run`, which starts
 * `GameProgram.Run` with the console swapped for string writers and hands back exit code, output
 * and errors. Both tables hold a command line as one string that the test splits at spaces, so no
 * argument in them can contain a space.
 */
namespace Inkblade.Tests;

/// <summary>Every option of the command line, its bad values and unknown options.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Each row is a command line, a function that reads the setting back, and the value it must
    /// give. Some rows fix a rule as well: a repeated option takes its last value (`--level 2
    /// --level 5` gives 5), and the frames `30,10,30` come back sorted and without the duplicate as
    /// `10,30`. The size separator may be a capital X. `--edit` may stand without a value, and then
    /// must not swallow the `--headless` after it, which is why those rows read two properties at
    /// once.
    /// </summary>
    public static TheoryData<string, Func<CommandLine, object?>, object?> Options => new()
    {
        { "--data-dir /tmp/d", c => c.DataDir, "/tmp/d" },
        { "--content ./content", c => c.ContentDir, "./content" },
        { "--remote-config r.json", c => c.RemoteConfig, "r.json" },
        { "--level 3", c => c.Level, 3 },
        { "--seed -7", c => c.Seed, -7 },
        { "--headless", c => c.Headless, true },
        { "--autoplay", c => c.Autoplay, true },
        { "--autoplay-rough 0.5", c => c.AutoplayRoughness, 0.5f },
        { "--endless", c => c.Endless, true },
        { "--levels 8", c => c.Levels, 8 },
        { "--frames 300", c => c.Frames, 300L },
        { "--screenshot s.png", c => c.Screenshot, "s.png" },
        { "--screenshot s.png --screenshot-at 30,10,30", c => string.Join(",", c.ScreenshotFrames), "10,30" },
        { "--report r.json", c => c.Report, "r.json" },
        { "--window 1080x1920", c => c.Window, (1080, 1920) },
        { "--window 64X64", c => c.Window, (64, 64) },
        { "--demo", c => c.Demo, true },
        { "--fixed-frames", c => c.FixedFrames, true },
        { "--draw naive", c => c.Draw, DrawMode.Naive },
        { "--draw compare", c => c.Draw, DrawMode.Compare },
        { "--draw instanced", c => c.Draw, DrawMode.Instanced },
        { "--debug", c => c.Debug, true },
        { "--verbose", c => c.Verbose, true },
        { "--help", c => c.Help, true },
        { "-h", c => c.Help, true },
        { "--version", c => c.Version, true },
        { "--level 2 --level 5", c => c.Level, 5 },
        { "--edit 12", c => c.Edit, "12" },
        { "--edit Castle --headless", c => (c.Edit, c.Headless), ("Castle", true) },
        { "--edit --headless", c => (c.Edit, c.Headless), ("", true) },
        { "--edit", c => c.Edit, "" },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void EachOptionSetsItsValue(string line, Func<CommandLine, object?> read, object? expected)
    {
        var c = CommandLine.Parse(line.Split(' '), out var error);
        // The error is checked before the result, so a refused line fails with the parser's own
        // message rather than with a bare null.
        Assert.Null(error);
        Assert.NotNull(c);
        Assert.Equal(expected, read(c));
    }

    [Fact]
    public void NoOptionsGiveTheDefaults()
    {
        // An empty array is used here because splitting an empty string would give one empty
        // argument instead of none.
        var c = CommandLine.Parse([], out var error)!;
        Assert.Null(error);
        // Options that take a value must stay null when not given, so that the caller can tell
        // "not given" from a real value; switches must be false. Comparing tuples shows all nine
        // values when one is wrong.
        Assert.Equal((null, null, null, null, null, false, false, false, false), (c.DataDir, c.ContentDir, c.RemoteConfig, c.Level, c.Seed, c.Headless, c.Autoplay, c.Endless, c.Debug));
        Assert.Equal((null, null, null, null, null, false, false, false, false), (c.Levels, c.Frames, c.Screenshot, c.Report, c.Window, c.Demo, c.Help, c.Version, c.Verbose));
        // These settings have a real default instead of null, so a changed default in the parser
        // has to be changed here too.
        Assert.Equal((false, DrawMode.Instanced), (c.FixedFrames, c.Draw));
        Assert.Empty(c.ScreenshotFrames);
        Assert.Equal(0f, c.AutoplayRoughness);
        Assert.Null(c.Edit);
    }

    /// <summary>
    /// Each message is compared as a prefix, so a row may stop early, as the `--seed` one does. A
    /// following `--headless` is not taken as the value of `--level`, yet `-1` after `--frames` is
    /// read as a value and refused for its range. The window rows try 63, just under the lower
    /// bound, and 99999, over the upper one. NaN has its own row because it is neither below 0 nor
    /// above 1, so a check for those two cases alone would let it in.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus' (try --help)")]
    [InlineData("headless", "unknown option 'headless' (try --help)")]
    [InlineData("--level", "option --level needs a value")]
    [InlineData("--level --headless", "option --level needs a value")]
    [InlineData("--level 0", "option --level needs a whole number >= 1, got '0'")]
    [InlineData("--level two", "option --level needs a whole number >= 1, got 'two'")]
    [InlineData("--levels 2.5", "option --levels needs a whole number >= 1, got '2.5'")]
    [InlineData("--frames -1", "option --frames needs a whole number >= 1, got '-1'")]
    [InlineData("--seed 99999999999", "option --seed needs a whole number")]
    [InlineData("--draw fast", "option --draw needs instanced, naive or compare, got 'fast'")]
    [InlineData("--window 540", "option --window needs WIDTHxHEIGHT (64..16384), got '540'")]
    [InlineData("--window 63x960", "option --window needs WIDTHxHEIGHT (64..16384), got '63x960'")]
    [InlineData("--window 540x99999", "option --window needs WIDTHxHEIGHT (64..16384), got '540x99999'")]
    [InlineData("--window axb", "option --window needs WIDTHxHEIGHT (64..16384), got 'axb'")]
    [InlineData("--screenshot-at 5", "option --screenshot-at needs --screenshot FILE to name its pictures")]
    [InlineData("--screenshot s.png --screenshot-at 5,x", "option --screenshot-at needs frame numbers >= 1 separated by commas, got '5,x'")]
    [InlineData("--screenshot s.png --screenshot-at 0", "option --screenshot-at needs frame numbers >= 1 separated by commas, got '0'")]
    [InlineData("--data-dir", "option --data-dir needs a value")]
    [InlineData("--autoplay-rough 1.5", "option --autoplay-rough needs a number from 0 to 1, got '1.5'")]
    [InlineData("--autoplay-rough NaN", "option --autoplay-rough needs a number from 0 to 1, got 'NaN'")]
    public void ABadOptionIsOneLineOfError(string line, string message)
    {
        var c = CommandLine.Parse(line.Split(' '), out var error);
        // A bad option gives no settings at all, not even those read before it.
        Assert.Null(c);
        Assert.NotNull(error);
        Assert.StartsWith(message, error);
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// One unknown option and one known option with a bad value: both kinds of mistake must end the
    /// same way.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window 10x10")]
    public void TheProgramPrintsOneLineAndExitsWithTwo(string line)
    {
        var (code, output, errors) = Run(line.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The closing newline is trimmed first, or the split would count an empty second line.
        // Empty output would also count as one line here; the prefix check below rules that out.
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("inkblade: ", errors);
    }

    [Fact]
    public void HelpShowsEveryOptionWithItsDefaultAndVersionPrintsTheStampedVersion()
    {
        var (code, output, _) = Run(["--help"]);
        Assert.Equal(0, code);
        // The spaces round the name make it match as a whole word: without the trailing one,
        // `--level` would be found in the entry for `--levels`. A new option has to be added to
        // this list by hand.
        foreach (var option in new[] { "--data-dir", "--content", "--remote-config", "--level", "--seed", "--headless", "--autoplay",
                     "--autoplay-rough", "--endless", "--levels", "--frames", "--screenshot", "--screenshot-at", "--report", "--window", "--demo", "--fixed-frames", "--draw", "--debug", "--edit", "--verbose", "--version", "--help" })
            Assert.Contains("  " + option + " ", output);
        Assert.Contains("(default: $XDG_DATA_HOME/inkblade, else ~/.local/share/inkblade)", output);
        Assert.Contains("portrait 9:16 fitted to the monitor", output);

        (code, output, _) = Run(["--version"]);
        Assert.Equal(0, code);
        // The expected version is read from the assembly that holds `CommandLine`, so a new
        // version number needs no change here. Only three parts are compared, and text may follow
        // them.
        var stamped = typeof(CommandLine).Assembly.GetName().Version!;
        Assert.StartsWith($"Inkblade {stamped.Major}.{stamped.Minor}.{stamped.Build}", output);
    }

    // The program writes to the console; these tests are the only ones that swap it, so they run one at a time.
    private static readonly object ConsoleLock = new();

    private static (int Code, string Output, string Errors) Run(string[] args)
    {
        // `Console.Out` and `Console.Error` belong to the whole process, so two overlapping runs
        // would mix their text and could restore each other's writers.
        lock (ConsoleLock)
        {
            var (oldOut, oldErr) = (Console.Out, Console.Error);
            var output = new StringWriter();
            var errors = new StringWriter();
            Console.SetOut(output);
            Console.SetError(errors);
            try
            {
                int code = GameProgram.Run(args);
                // The text is taken before the `finally` block puts the old writers back, which
                // happens even when the game throws.
                return (code, output.ToString(), errors.ToString());
            }
            finally
            {
                Console.SetOut(oldOut);
                Console.SetError(oldErr);
            }
        }
    }
}
