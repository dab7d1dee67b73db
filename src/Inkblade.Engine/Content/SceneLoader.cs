using System.Diagnostics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Content;

/// <summary>
/// Runs scene loads at the end of frames, after deferred destroys, so no component is mid-update when the old
/// scene goes. A spread load reads the file in one frame, builds roots within a small time budget per frame,
/// and swaps scenes in the last.
/// </summary>
internal sealed class SceneLoader : ILoopSystem
{
    private readonly GameLoop _loop;
    private readonly Queue<Job> _queue = new();
    private Job? _job;

    private sealed class Job(SceneLoadOperation op, bool spread)
    {
        public SceneLoadOperation Op { get; } = op;
        public bool Spread { get; } = spread;
        public InstanceBuilder? Builder;
        public int Built;
    }

    internal SceneLoader(GameLoop loop) => _loop = loop;

    public int Order => 1000;

    public SceneLoadOperation Enqueue(string name, bool spread)
    {
        var op = new SceneLoadOperation(name);
        _queue.Enqueue(new Job(op, spread));
        return op;
    }

    public void OnFrameEnd()
    {
        if (_job is null && !_queue.TryDequeue(out _job)) return;
        var job = _job;
        try
        {
            if (Advance(job)) _job = null;
        }
        catch (Exception ex)
        {
            // A broken scene is reported and the open one stays; the frame loop carries on.
            job.Builder?.Abandon();
            _job = null;
            var why = ex is ContentException ? ex.Message : $"{ex.GetType().Name}: {(ex.InnerException ?? ex).Message}";
            Log.Error($"scene \"{job.Op.SceneName}\" not loaded: {why}");
            job.Op.Complete(why);
        }
    }

    /// <summary>One frame of work; true when the job is over.</summary>
    private bool Advance(Job job)
    {
        if (job.Builder is null)
        {
            if (!AssetPaths.IsSafe(job.Op.SceneName))
                throw new ContentException(job.Op.SceneName, "$", "expected a scene name inside the content folder");
            job.Builder = new InstanceBuilder(TemplateParser.LoadScene(job.Op.SceneName));
            job.Op.Progress = Fraction(job);
            if (job.Spread) return false;
        }

        var clock = Stopwatch.StartNew();
        var budget = ContentLoader.Of(_loop).SpreadBudgetMilliseconds;
        while (job.Built < job.Builder.RootCount)
        {
            job.Builder.BuildRoot(job.Built++, null);
            if (job.Spread && budget is double ms && clock.Elapsed.TotalMilliseconds > ms) break;
        }
        job.Op.Progress = Fraction(job);
        if (job.Built < job.Builder.RootCount) return false;

        Swap(job);
        return true;
    }

    // Reading counts as one step, each root as one, the swap as the last.
    private static float Fraction(Job job) => (1f + job.Built) / (job.Builder!.RootCount + 2f);

    private void Swap(Job job)
    {
        // Fields first: if one fails, the open scene is still there.
        job.Builder!.ApplyFields();
        var scene = _loop.Scene;
        var old = new List<Node>();
        foreach (var r in scene.Roots)
            if (!r.SurvivesSceneLoad && !job.Builder!.IsBuiltRoot(r)) old.Add(r);
        foreach (var r in old) EngineObject.DestroyImmediate(r);
        scene.Name = job.Op.SceneName;
        job.Builder.Activate();
        Log.Message($"scene \"{job.Op.SceneName}\" loaded");
        job.Op.Complete(null);
        ContentLoader.Of(_loop).RaiseSceneLoaded(job.Op.SceneName);
    }
}
