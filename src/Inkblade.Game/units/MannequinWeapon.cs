namespace Inkblade.Game.Units;

/// <summary>What a mannequin holds in its right hand.</summary>
public enum MannequinWeapon
{
    None,
    Sword,
    Pistol,
}
