using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>A colour at a position 0..1 of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientColorKey(Color Color, float Time) : IGradientKey;
