using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;

namespace Inkblade.Game.Units;

/// <summary>A built mannequin: its root, bones in hierarchy order, weapon sockets and animator.</summary>
public sealed class Mannequin
{
    internal Mannequin(Node root, IReadOnlyList<RagdollBone> bones, Node swordSocket, Node pistolSocket, Animator animator)
    {
        Root = root;
        Bones = bones;
        SwordSocket = swordSocket;
        PistolSocket = pistolSocket;
        Animator = animator;
    }

    public Node Root { get; }

    /// <summary>Hips first, then the rest in hierarchy order; Rigidbody index 1 is the spine.</summary>
    public IReadOnlyList<RagdollBone> Bones { get; }

    /// <summary>At the right hand; its +Z leans 45 degrees forward of the forearm, so a hanging arm holds the blade low and a thrust points it ahead.</summary>
    public Node SwordSocket { get; }

    /// <summary>At the right hand; its +Z runs on along the forearm, where a pistol's barrel points.</summary>
    public Node PistolSocket { get; }

    public Animator Animator { get; }

    public Node Bone(string name)
    {
        foreach (var b in Bones)
            if (b.Node.Name == name) return b.Node;
        throw new KeyNotFoundException($"mannequin has no bone '{name}'");
    }
}
