namespace Inkblade.Engine.Audio;

/// <summary>A clip repeating without a seam until stopped (a hum, a drone).</summary>
public readonly record struct AudioLoop(int Slot, int Serial)
{
    public bool IsValid => Serial != 0;
}
