namespace Inkblade.Engine.Animation;

/// <summary>A named value of an animator controller that transitions test.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>Start value; bools and triggers use 0 and 1, ints whole numbers.</summary>
    public float DefaultValue { get; }

    public int Hash => Animator.StringToHash(Name);
}
