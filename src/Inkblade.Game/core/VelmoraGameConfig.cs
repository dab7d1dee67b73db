namespace Inkblade.Game.Core;

/// <summary>Game tuning filled by the publisher from its remote "game_settings"; the JSON names are the field names.</summary>
public sealed class VelmoraGameConfig
{
    public int needShowDebugForced = 1;
    public string? levelsDataJson;
    public int controlType = 1;
    public int isVisibilityCheckEnabled;
    public int isNewCameraModeEnabled;
    public float delayBeforeEnemyShot = 2f;
    public float cameraMoveRightDamping = 1f;
    public float cameraMoveForwardDamping = 1f;
    public float cameraMoveUpDamping = 1f;

    /// <summary>Winning this level (counted from 1) brings up the rate-us popup, once per player.</summary>
    public int rateUsLevel = 5;
}
