namespace Inkblade.Engine.Rendering;

/// <summary>A gradient key's position 0..1, so colour and alpha keys share one segment search.</summary>
internal interface IGradientKey
{
    float Time { get; }
}
