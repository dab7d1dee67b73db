namespace MTweens;

public enum RotationType
{
    /// <summary>Euler triples interpolated as vectors, then turned into a rotation.</summary>
    Euler = 0,
    /// <summary>The two rotations interpolated component-wise and normalised.</summary>
    Default = 1,
}
