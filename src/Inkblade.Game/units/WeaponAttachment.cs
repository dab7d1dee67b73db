using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;

namespace Inkblade.Game.Units;

/// <summary>
/// Moves its node onto the weapon the unit's mannequin figure holds (a muzzle flash onto the pistol's barrel),
/// since the weapon only exists once the figure has built itself.
/// </summary>
public sealed class WeaponAttachment : Component
{
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;

    protected override void Start()
    {
        var figure = Node.Parent?.GetComponentInChildren<MannequinFigure>();
        var weapon = figure?.WeaponNode;
        if (!weapon.IsAlive()) return;
        Node.SetParent(weapon, keepWorld: false);
        Node.LocalPosition = localPosition;
        Node.LocalRotation = localRotation;
    }
}
