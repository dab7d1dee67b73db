namespace Inkblade.Engine.Animation;

/// <summary>The primitive a mannequin part is drawn as.</summary>
public enum MannequinShape
{
    Capsule,
    Sphere,
}
