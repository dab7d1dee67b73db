using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Units;

/// <summary>
/// Builds the mannequin rig under its node when it wakes, so a template needs only this component (listed first)
/// and an <see cref="Animator"/>: bones with their frozen ragdoll parts, the drawn parts in <see cref="Color"/> and
/// the weapon, found afterwards as the node "Sword" or "Pistol" under its socket.
/// </summary>
public sealed class MannequinFigure : Component
{
    public Color Color { get; set; } = Color.White;
    public MannequinWeapon Weapon { get; set; }

    public IReadOnlyList<RagdollBone> Bones { get; private set; } = [];
    public Node? SwordSocket { get; private set; }
    public Node? PistolSocket { get; private set; }

    /// <summary>The weapon's node, or none.</summary>
    public Node? WeaponNode { get; private set; }

    protected override void Awake()
    {
        var material = new Material(Shaders.Lit, Node.Name) { Color = Color };
        var built = MannequinBuilder.BuildRig(Node, material);
        Bones = built.bones;
        SwordSocket = built.sword;
        PistolSocket = built.pistol;
        WeaponNode = Weapon switch
        {
            MannequinWeapon.Sword => MannequinBuilder.AddSword(built.sword),
            MannequinWeapon.Pistol => MannequinBuilder.AddPistol(built.pistol),
            _ => null,
        };
        // An animator listed after us has already looked for its bones; let it look again.
        Node.GetComponent<Animator>()?.Rebind();
    }
}
