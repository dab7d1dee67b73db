using System.Numerics;

namespace Inkblade.Engine.Animation;

/// <summary>One key of a clip file, written compactly as <c>[time, x, y, z]</c>.</summary>
internal readonly record struct ClipKey(float Time, Vector3 Value);
