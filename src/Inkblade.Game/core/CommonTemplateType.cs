namespace Inkblade.Game.Core;

/// <summary>Shared templates looked up by kind. The numbers are keys in designer data.</summary>
public enum CommonTemplateType
{
    CommonTemplateTypeNone = 0,
    AimArrow = 1,
    CoinsFlyObject = 2,
    RateUsPopup = 3,
    ShooterBullet = 4,
    BasicExplosion = 5,
}
