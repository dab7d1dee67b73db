using System.Text.Json;
using Inkblade.Game.Autoplay;

namespace Inkblade;

/// <summary>Writes the run report: one JSON object with the tally of play, the frame count and the frame-time figures.</summary>
public static class RunReport
{
    public static void Write(string path, long frames, RunStatistics stats, int drawCalls = 0, int triangles = 0, DrawModeTally? drawModes = null, int uiShaderSwitches = 0)
    {
        var times = stats.Times;
        var play = stats.Play;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        using (var stream = File.Create(tmp))
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("levelsWon", play?.LevelsWon ?? 0);
            json.WriteNumber("attempts", play?.Attempts ?? 0);
            json.WriteNumber("deaths", play?.Deaths ?? 0);
            json.WriteNumber("restarts", play?.Restarts ?? 0);
            // Endless mode: chunk stages cleared, counted again when an attempt is retried.
            json.WriteNumber("chunksCleared", play?.ChunksCleared ?? 0);
            json.WriteNumber("frames", frames);
            // The built-in player's own time is left out of simMs and given on its own.
            WriteSummary(json, "simMs", times.Sim);
            WriteSummary(json, "autoplayMs", times.Autoplay);
            // Steady figures leave out the first frame (shader compiles, uploads); it is given on its own.
            WriteSummary(json, "drawMs", times.Draw);
            json.WriteNumber("firstFrameDrawMs", Math.Round(times.FirstDraw, 3));
            // The sound's main-thread share of simMs: voices, the fed music stream and, with a capture, the software mix.
            WriteSummary(json, "audioMs", times.Audio);
            // Without play to measure, the figure after the warm-up frames stands in.
            json.WriteNumber("allocatedBytesPerFrame", Math.Round(play is null ? times.AllocatedBytesPerFrame : stats.SteadyBytesPerFrame, 1));
            // Frames of play in which a unit was killed are left out of the figure above and given here.
            json.WriteNumber("killFrames", stats.KillFrames);
            json.WriteNumber("killFrameAllocatedBytes", stats.KillFrameBytes);
            WriteBuilds(json, play);
            json.WriteNumber("firstPlayableMs", Math.Round(stats.FirstPlayableMilliseconds, 1));
            json.WriteStartArray("levels");
            if (play is not null)
            {
                foreach (var level in play.Levels)
                {
                    json.WriteStartObject();
                    json.WriteString("name", level.Name);
                    json.WriteNumber("attempts", level.Attempts);
                    json.WriteNumber("runs", level.Runs);
                    json.WriteNumber("seconds", Math.Round(level.Won ? level.Seconds : 0, 2));
                    json.WriteBoolean("won", level.Won);
                    if (level.Chunks > 0) json.WriteNumber("chunks", level.Chunks);
                    json.WriteEndObject();
                }
            }
            json.WriteEndArray();
            // What the 3D pass submitted in the last frame (0 without a window).
            json.WriteNumber("drawCalls", drawCalls);
            json.WriteNumber("triangles", triangles);
            json.WriteNumber("uiShaderSwitches", uiShaderSwitches);
            // Windowed: frames of play by how the 3D pass drew them (both, frame about, with --draw compare).
            drawModes?.Write(json);
            json.WriteEndObject();
        }
        File.Move(tmp, full, overwrite: true);
    }

    /// <summary>Level builds, restarts too: the median, the slowest and the run's first (the one the runtime is coldest for).</summary>
    private static void WriteBuilds(Utf8JsonWriter json, PlayRecorder? play)
    {
        var builds = play?.LevelBuildMilliseconds ?? [];
        var summary = FrameTimes.Summarise(builds.ToArray());
        json.WriteStartObject("levelBuildMs");
        json.WriteNumber("p50", Math.Round(summary.P50, 3));
        json.WriteNumber("max", Math.Round(summary.Max, 3));
        json.WriteNumber("first", Math.Round(builds.Count > 0 ? builds[0] : 0, 3));
        json.WriteEndObject();
    }

    private static void WriteSummary(Utf8JsonWriter json, string name, FrameTimes.Summary s)
    {
        json.WriteStartObject(name);
        json.WriteNumber("p50", Math.Round(s.P50, 3));
        json.WriteNumber("p99", Math.Round(s.P99, 3));
        json.WriteNumber("max", Math.Round(s.Max, 3));
        json.WriteEndObject();
    }
}
