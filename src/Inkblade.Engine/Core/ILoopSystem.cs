namespace Inkblade.Engine.Core;

/// <summary>An engine service plugged into the frame loop (input, physics, UI events).</summary>
public interface ILoopSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    int Order => 0;

    /// <summary>Phase 1: after input is read.</summary>
    void OnInput() { }

    /// <summary>Phase 2, once per fixed step after component FixedUpdate and the fixed-step stream.</summary>
    void OnFixedStep(float dt) { }

    /// <summary>Phase 5, after deferred destroys.</summary>
    void OnFrameEnd() { }

    /// <summary>A node of the loop's scene changed layer.</summary>
    void OnLayerChanged(Node node) { }

    /// <summary>Phase 6, windowed hosts only: draw what the system shows (3D pass, then interface).</summary>
    void OnDraw() { }
}
