using MTweens;

namespace Inkblade.Game.Units;

/// <summary>The emotion animations a bubble can show for one mood.</summary>
public sealed class HoleSpeechVariations
{
    public Mood mood;
    public List<MTweenAnimation> animations = new();

    public Mood Mood => mood;
    public List<MTweenAnimation> Animations => animations;
}
