namespace Inkblade.Game.Units;

/// <summary>The primitive a mannequin part is drawn as.</summary>
public enum MannequinShape
{
    Capsule,
    Sphere,
}
