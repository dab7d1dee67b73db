using System.Text.Json;
using Inkblade.Engine.Rendering;

namespace Inkblade;

/// <summary>
/// Frames of play by how the 3D pass drew them: draw and whole-frame milliseconds and draw calls, instanced and
/// naive apart. With <see cref="DrawMode.Compare"/> the mode changes every frame, so the two see the same scenes
/// on the same machine load and their ratio can be read from one run.
/// </summary>
public sealed class DrawModeTally
{
    private readonly RenderSettings _settings;
    private readonly bool _alternate;
    private readonly Bucket _instanced = new(), _naive = new(), _covered = new();

    public DrawModeTally(RenderSettings settings, DrawMode mode)
    {
        _settings = settings;
        _alternate = mode == DrawMode.Compare;
        settings.InstancedDrawing = mode != DrawMode.Naive;
    }

    /// <summary>
    /// The frame just drawn: frames of play by mode, and apart from them frames in which a full-window box hid
    /// the scene (<paramref name="covered"/>). Then the next mode, when comparing.
    /// </summary>
    public void OnFrame(double simMs, double drawMs, int drawCalls, bool inPlay, bool covered)
    {
        bool instanced = _settings.InstancedDrawing;
        if (covered) _covered.Add(simMs + drawMs, drawMs, drawCalls);
        else if (inPlay) (instanced ? _instanced : _naive).Add(simMs + drawMs, drawMs, drawCalls);
        if (_alternate) _settings.InstancedDrawing = !instanced;
    }

    public void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject("drawModes");
        var instanced = _instanced.Write(json, "instanced");
        var naive = _naive.Write(json, "naive");
        if (instanced.Frame > 0 && naive.Frame > 0)
        {
            // Medians of interleaved frames: what drawing together saves, the rest of the frame held equal.
            json.WriteNumber("frameRatioP50", Math.Round(instanced.Frame / naive.Frame, 3));
            json.WriteNumber("drawRatioP50", Math.Round(instanced.Draw / naive.Draw, 3));
        }
        var covered = _covered.Write(json, "underCover");
        var play = instanced.Frame > 0 ? instanced : naive;
        if (covered.Frame > 0 && play.Frame > 0)
            json.WriteNumber("underCoverToPlayFrameP50", Math.Round(covered.Frame / play.Frame, 3));
        json.WriteEndObject();
    }

    private sealed class Bucket
    {
        private float[] _frame = new float[4096], _draw = new float[4096];
        private double[] _calls = new double[4096];
        private int _count;

        public void Add(double frameMs, double drawMs, int calls)
        {
            if (_count == _frame.Length)
            {
                Array.Resize(ref _frame, _count * 2);
                Array.Resize(ref _draw, _count * 2);
                Array.Resize(ref _calls, _count * 2);
            }
            _frame[_count] = (float)frameMs;
            _draw[_count] = (float)drawMs;
            _calls[_count] = calls;
            _count++;
        }

        public (double Frame, double Draw) Write(Utf8JsonWriter json, string name)
        {
            if (_count == 0) return (0, 0);
            var frame = FrameTimes.Summarise(_frame.AsSpan(0, _count));
            var draw = FrameTimes.Summarise(_draw.AsSpan(0, _count));
            var calls = FrameTimes.Summarise(_calls.AsSpan(0, _count));
            json.WriteStartObject(name);
            json.WriteNumber("frames", _count);
            Summary(json, "frameMs", frame);
            Summary(json, "drawMs", draw);
            json.WriteStartObject("drawCalls");
            json.WriteNumber("p50", calls.P50);
            json.WriteNumber("max", calls.Max);
            json.WriteEndObject();
            json.WriteEndObject();
            return (frame.P50, draw.P50);
        }

        private static void Summary(Utf8JsonWriter json, string name, FrameTimes.Summary s)
        {
            json.WriteStartObject(name);
            json.WriteNumber("p50", Math.Round(s.P50, 3));
            json.WriteNumber("p99", Math.Round(s.P99, 3));
            json.WriteNumber("max", Math.Round(s.Max, 3));
            json.WriteEndObject();
        }
    }
}
