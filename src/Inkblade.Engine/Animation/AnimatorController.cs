namespace Inkblade.Engine.Animation;

/// <summary>
/// The shared description of an animated figure's behaviour: parameters, states with clips, transitions.
/// Animators hold their own parameter values and state; the controller is not changed by playing it.
/// </summary>
public sealed class AnimatorController
{
    public string Name { get; set; } = "";
    public List<AnimatorParameter> Parameters { get; } = new();
    public List<AnimatorState> States { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();
    public AnimatorState? DefaultState { get; set; }

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var p = new AnimatorParameter(name, type, defaultValue);
        Parameters.Add(p);
        return p;
    }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var s = new AnimatorState(name, clip, speed);
        States.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorTransition AddTransition(AnimatorState? from, AnimatorState to, float duration = 0.15f)
    {
        var t = new AnimatorTransition(from, to) { Duration = duration };
        Transitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States)
            if (s.Name == name) return s;
        return null;
    }
}
