namespace Inkblade.Engine.Animation;

/// <summary>A parameter's default in a controller file: a number, or true / false for 1 / 0.</summary>
internal readonly record struct ParameterValue(float Value);
