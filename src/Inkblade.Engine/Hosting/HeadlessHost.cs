using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window: stepped by hand (tests) or by <see cref="HostBase.Run"/> on a fixed
/// 60 Hz clock as fast as it can. Each host owns its loop, so hosts on different threads run side by side.
/// </summary>
public sealed class HeadlessHost : HostBase
{
    public const float DefaultFrame = 1f / 60f;

    private readonly FakeInputSource _input = new();

    public HeadlessHost(HostOptions options) : base(options)
    {
        Input.Input.Of(Loop).Source = _input;
        // Deterministic: the same options give the same frames however busy the machine is.
        ContentLoader.Of(Loop).SpreadBudgetMilliseconds = null;
        Pointer = new FakePointer(_input);
        Keys = new FakeKeys(_input);
    }

    public HeadlessHost() : this(new HostOptions()) { }

    public FakePointer Pointer { get; }
    public FakeKeys Keys { get; }
    public LogCapture Log => LogCapture;

    /// <summary>Frames run so far by this host.</summary>
    public long Frames => Time.FrameCount;

    protected override float NextDelta(double now) => DefaultFrame;

    public override void Tick(float realDeltaSeconds)
    {
        base.Tick(realDeltaSeconds);
        // A right click lasts one frame.
        Pointer.ReleaseRight();
    }

    public void Step(int frames = 1, float dt = DefaultFrame)
    {
        for (int i = 0; i < frames; i++) Tick(dt);
    }

    /// <summary>Advances real time by whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds, float dt = DefaultFrame)
    {
        int frames = (int)Math.Ceiling(seconds / dt - 1e-4);
        Step(Math.Max(0, frames), dt);
    }

    /// <summary>
    /// The real start sequence: loads the start scene named by content/Scenes/boot.json and steps until it is
    /// open. Throws when the boot file is broken, the scene fails to load, or it does not finish in time.
    /// </summary>
    public SceneLoadOperation Boot(float maxSeconds = 30f)
    {
        Loop.MakeCurrent();
        var op = SceneManager.LoadStartScene();
        if (!StepUntil(() => op.IsDone, maxSeconds))
            throw new TimeoutException($"scene \"{op.SceneName}\" still loading after {maxSeconds} s");
        if (op.Error is not null) throw new InvalidOperationException($"boot failed: {op.Error}");
        return op;
    }

    /// <summary>Steps until the condition holds (checked before each frame); false when time ran out.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f, float dt = DefaultFrame)
    {
        int maxFrames = (int)Math.Ceiling(maxSeconds / dt);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Tick(dt);
        }
        return condition();
    }
}
