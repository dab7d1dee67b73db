/*
 * Holds a controller's JSON as plain fields, in which null marks a value not given and initialised
 * fields keep their defaults.
 */
namespace Inkblade.Engine.Animation;

/// <summary>content/Animations/NAME.json as written: parameters, states with their clips, transitions.</summary>
internal sealed class ControllerFile
{
    public List<Parameter> parameters = new();
    public string? defaultState;
    public List<State>? states;
    public List<Transition> transitions = new();

    public sealed class Parameter
    {
        public string? name;
        public AnimatorParameterType? type;
        /// <summary>
        /// The @ only escapes the C# keyword, so the field's name is default; left unset, this
        /// struct holds 0.
        /// </summary>
        public ParameterValue @default;
    }

    public sealed class State
    {
        public string? name;
        public string? clip;
        public float speed = 1f;
        public List<StateBehaviour> behaviours = new();
    }

    public sealed class Transition
    {
        public string? from;
        public string? to;
        public List<string> when = new();
        /// <summary>
        /// Null stays distinct from 0, which Animator plays as an instant switch.
        /// </summary>
        public float? fade;
        public float? exitTime;
        public bool toSelf;
    }
}
