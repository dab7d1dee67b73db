/*
 * Turns the executable's arguments into one object of settings. Parse makes the object, walks the
 * arguments once from left to right and fills a property for each option it meets, with local
 * helpers that take the option's value and move the index past it. A bad argument throws
 * FormatException inside the loop, which Parse catches and turns into null and a message, so
 * callers must check for null before reading anything. The setters are private, so callers can
 * only read the result. Usage and VersionText supply text for the help and version options, whose
 * flags Parse only records.
 */
using System.Globalization;

namespace Inkblade;

/// <summary>The executable's options.</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }
    public string? ContentDir { get; private set; }
    public string? RemoteConfig { get; private set; }
    /// <summary>
    /// Null means the option was not given, which a plain int could not tell from a number; Seed,
    /// Levels, Frames and Window work the same way.
    /// </summary>
    public int? Level { get; private set; }
    public int? Seed { get; private set; }
    public bool Headless { get; private set; }
    public bool Autoplay { get; private set; }
    public float AutoplayRoughness { get; private set; }
    public bool Endless { get; private set; }
    public bool Debug { get; private set; }
    public bool Verbose { get; private set; }
    public int? Levels { get; private set; }
    public long? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Starts as an empty list rather than null, so Parse can read Count when the option is absent;
    /// when set, it is ascending and without duplicates.
    /// </summary>
    public IReadOnlyList<long> ScreenshotFrames { get; private set; } = [];
    public string? Report { get; private set; }
    public string? AudioCapture { get; private set; }

    /// <summary>The window size asked for; none fits a portrait window to the monitor, or takes the one last used.</summary>
    public (int Width, int Height)? Window { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public bool Demo { get; private set; }

    /// <summary>Windowed: every frame stands for 1/60 s however long it took, so a run repeats frame for frame.</summary>
    public bool FixedFrames { get; private set; }

    /// <summary>
    /// Without --draw this stays at the enum's zero value, so the default stated in Usage depends
    /// on which member of DrawMode is zero.
    /// </summary>
    public DrawMode Draw { get; private set; }

    /// <summary>Start in the level editor: the level named ("" for a new one); none starts the game.</summary>
    public string? Edit { get; private set; }

    /// <summary>
    /// Written by hand, apart from the switch in Parse: an option, range or default changed there
    /// must be changed here too.
    /// </summary>
    public const string Usage = """
        usage: Inkblade [options]
          --data-dir DIR       where the store, analytics and logs are kept
                               (default: $XDG_DATA_HOME/inkblade, else ~/.local/share/inkblade)
          --content DIR        designer content folder (default: content/ beside the executable)
          --remote-config FILE remote game configuration, JSON (default: remote/game_settings.json
                               in the content folder)
          --level N            start at level number N, stored before start (default: the stored level)
          --seed N             seed of the random generator (default: from the clock)
          --headless           no window, fixed 60 Hz clock, runs as fast as it can (default: a window)
          --autoplay           the built-in player draws the paths (default: you do)
          --autoplay-rough R   its hand, 0 steady to 1 rough: strays up to a metre off its stroke and
                               reacts up to twice as slowly, to judge difficulty (default: 0)
          --endless            endless mode: levels built from random chunks, the seed repeats them
                               (default: the level catalogue)
          --levels N           quit after N levels are won (default: no limit)
          --frames N           quit after N frames (default: no limit)
          --screenshot FILE    save the last frame as PNG (default: none)
          --screenshot-at LIST also save these frames (comma-separated numbers, from 1)
                               as FILE-<frame>.png beside the --screenshot file
          --report FILE        write the run report, JSON (default: none)
          --audio-capture FILE write the run's mixed sound to a WAV file, headless too (default: none)
          --window WxH         window size, 64..16384 each way (default: the size last used, else
                               portrait 9:16 fitted to the monitor)
          --demo               the engine's demo scene instead of the game
          --fixed-frames       with a window too, every frame is 1/60 s of game time however long it took,
                               so a seed repeats frame for frame, pictures too (default: real time)
          --draw MODE          instanced (copies of a part in one call; round parts small on screen as
                               coarser meshes or as cards), naive (every part its own draw call, full
                               meshes) or compare (the two in turn, frame by frame, both in the report)
                               (default: instanced)
          --debug              debug panel (right button) and time keys Q/W/E/R (default: off)
          --edit [LEVEL]       open the level editor on LEVEL: a catalogue number (from 1), a catalogue
                               name or the name of one of my levels; none opens a new level
                               (default: the game)
          --verbose            debug chatter on the console and in inkblade.log too (default: off)
          --version            print the version and exit
          --help               this text

        In the game: Escape pauses, F11 or Alt+Enter switches full screen.
        """;

    /// <summary>Parses the arguments; on a bad one returns null and sets <paramref name="error"/> to one line.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the option and advances i, the loop's own index, so the
            // loop does not read the value as an option. For --level 3 at the start, i moves from
            // 0 to 1 and the loop goes on at 2.
            string Value()
            {
                // Only a double dash marks a missing value, so --seed -5 is accepted while
                // --report --debug fails.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"option {a} needs a value");
                return args[++i];
            }
            int IntValue(int min)
            {
                string v = Value();
                // The invariant culture keeps the accepted format the same whatever the system's
                // language; text, overflow and numbers below min all end in the same message.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new FormatException($"option {a} needs a whole number >= {min}, got '{v}'");
                return n;
            }
            // Only FormatException is turned into an error message; any other exception leaves
            // Parse.
            try
            {
                // Option names are matched exactly, case included, and a repeated option that
                // takes a value overwrites the earlier one.
                switch (a)
                {
                    case "--data-dir": c.DataDir = Value(); break;
                    case "--content": c.ContentDir = Value(); break;
                    case "--remote-config": c.RemoteConfig = Value(); break;
                    case "--level": c.Level = IntValue(1); break;
                    // The lowest int as the minimum lets every int through, negative ones
                    // included.
                    case "--seed": c.Seed = IntValue(int.MinValue); break;
                    case "--headless": c.Headless = true; break;
                    case "--autoplay": c.Autoplay = true; break;
                    case "--autoplay-rough":
                    {
                        string v = Value();
                        // Written as a negated range so that NaN, which TryParse accepts and which
                        // fails both comparisons, is refused; testing for below 0 or above 1 would
                        // let it pass.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float r) || !(r >= 0f && r <= 1f))
                            throw new FormatException($"option --autoplay-rough needs a number from 0 to 1, got '{v}'");
                        c.AutoplayRoughness = r;
                        break;
                    }
                    case "--endless": c.Endless = true; break;
                    case "--levels": c.Levels = IntValue(1); break;
                    // IntValue parses an int, so the highest count is 2147483647 although Frames
                    // is a long.
                    case "--frames": c.Frames = IntValue(1); break;
                    case "--screenshot": c.Screenshot = Value(); break;
                    case "--screenshot-at": c.ScreenshotFrames = FrameList(a, Value()); break;
                    case "--report": c.Report = Value(); break;
                    case "--audio-capture": c.AudioCapture = Value(); break;
                    case "--window":
                    {
                        string v = Value();
                        // Either case of x separates the sizes: 720X1280 gives two parts, 720x
                        // gives an empty second part that fails to parse, and 1x2x3 gives three.
                        var parts = v.Split('x', 'X');
                        // The count must be tested first: with a single part, reading parts[1]
                        // would throw an IndexOutOfRangeException, which the catch below does not
                        // handle.
                        if (parts.Length != 2
                            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
                            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h)
                            || w < 64 || h < 64 || w > 16384 || h > 16384)
                            throw new FormatException($"option --window needs WIDTHxHEIGHT (64..16384), got '{v}'");
                        c.Window = (w, h);
                        break;
                    }
                    case "--demo": c.Demo = true; break;
                    case "--fixed-frames": c.FixedFrames = true; break;
                    case "--draw":
                    {
                        string v = Value();
                        c.Draw = v switch
                        {
                            "instanced" => DrawMode.Instanced,
                            "naive" => DrawMode.Naive,
                            "compare" => DrawMode.Compare,
                            _ => throw new FormatException($"option --draw needs instanced, naive or compare, got '{v}'"),
                        };
                        break;
                    }
                    case "--debug": c.Debug = true; break;
                    // The level is optional: a value that is not another option is the level.
                    case "--edit": c.Edit = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : ""; break;
                    case "--verbose": c.Verbose = true; break;
                    // Only sets the flag; parsing goes on, so a bad argument after --help still
                    // makes Parse return null.
                    case "--help": case "-h": c.Help = true; break;
                    case "--version": c.Version = true; break;
                    default: throw new FormatException($"unknown option '{a}' (try --help)");
                }
            }
            catch (FormatException ex)
            {
                error = ex.Message;
                return null;
            }
        }
        // Checked after the loop because the two options may come in either order.
        if (c.ScreenshotFrames.Count > 0 && c.Screenshot is null)
        {
            error = "option --screenshot-at needs --screenshot FILE to name its pictures";
            return null;
        }
        return c;
    }

    /// <summary>The version the build was stamped with (Directory.Build.props), with its source revision when known.</summary>
    public static string VersionText()
    {
        var assembly = typeof(CommandLine).Assembly;
        string? version = System.Reflection.CustomAttributeExtensions
            .GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(assembly)?.InformationalVersion;
        // The informational version comes first, then the assembly's version number if that is
        // null, then the word unknown.
        return "Inkblade " + (version ?? assembly.GetName().Version?.ToString() ?? "unknown");
    }

    /// <summary>
    /// Throws FormatException for a bad entry, so it must be called inside the try in Parse to
    /// become an error message.
    /// </summary>
    private static long[] FrameList(string option, string value)
    {
        // Entries are trimmed but empty ones are kept, so 1,,5 or a trailing comma is refused by
        // the check below instead of being skipped.
        var parts = value.Split(',', StringSplitOptions.TrimEntries);
        // The set sorts and drops duplicates: 30, 1, 30 becomes 1, 30.
        var frames = new SortedSet<long>();
        foreach (var part in parts)
        {
            if (!long.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) || n < 1)
                throw new FormatException($"option {option} needs frame numbers >= 1 separated by commas, got '{value}'");
            frames.Add(n);
        }
        return [.. frames];
    }
}
