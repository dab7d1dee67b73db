using Inkblade.Engine.Content;

namespace Inkblade.Engine.Animation;

/// <summary>A clip or controller file that cannot be read: names the file, the JSON path and what was expected.</summary>
public sealed class AnimationLoadException(string file, string jsonPath, string problem)
    : ContentException(file, jsonPath, problem);
