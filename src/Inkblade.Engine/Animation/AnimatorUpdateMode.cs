namespace Inkblade.Engine.Animation;

/// <summary>Which clock an <see cref="Animator"/> advances on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Every frame, by scaled frame time.</summary>
    Normal,

    /// <summary>Every frame, by real frame time: ignores slow motion.</summary>
    UnscaledTime,

    /// <summary>In step with the physics: once per fixed step, by the step's length.</summary>
    AnimatePhysics,
}
