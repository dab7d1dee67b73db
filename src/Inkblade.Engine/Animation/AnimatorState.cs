namespace Inkblade.Engine.Animation;

/// <summary>A state of an animator controller: the clip it plays and the behaviours told when it is entered.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; }
    public List<StateBehaviour> Behaviours { get; } = new();

    public override string ToString() => Name;
}
