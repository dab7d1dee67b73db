namespace Inkblade.Game.Units;

/// <summary>A unit the character must not touch; shows its mood in a bubble.</summary>
public class Hostage : SimpleUnit
{
    public void ShowHelpEmotion() { }

    public void ShowSadEmotion() { }

    public void ShowHappyEmotion() { }
}
