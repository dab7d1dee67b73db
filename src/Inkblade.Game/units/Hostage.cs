namespace Inkblade.Game.Units;

/// <summary>A unit the character must not touch; shows its mood in a bubble.</summary>
public class Hostage : SimpleUnit
{
    public void ShowHelpEmotion() => speechController?.PlaySpeechAnimationForMood(Mood.Help);

    public void ShowSadEmotion() => speechController?.PlaySpeechAnimationForMood(Mood.Sad);

    public void ShowHappyEmotion() => speechController?.PlaySpeechAnimationForMood(Mood.Happy);
}
