namespace MTweens;

/// <summary>Kept for designer data; every tween advances in the per-frame update whatever this says.</summary>
public enum UpdateType
{
    Normal = 0,
    Late = 1,
    Fixed = 2,
    Manual = 3,
}
