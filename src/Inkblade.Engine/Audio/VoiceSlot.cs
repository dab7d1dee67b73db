namespace Inkblade.Engine.Audio;

/// <summary>One voice of a clip: what it was asked to do and how far it has played.</summary>
internal struct VoiceSlot
{
    public int Serial;
    public bool Active;
    public bool Scaled;
    public float Volume, Pitch, Pan;

    // Fades run on real time; a voice that fades to nothing stops.
    public float Fade, FadeTarget, FadePerSecond;

    // Source frames played so far, advanced by the frames the service mixes each frame.
    public double Position;
    public long StartOrder;

    // Gains the capture mix used at the end of the last block, so the next block ramps from them.
    public float LastLeft, LastRight;
    public bool Fresh;

    // What the device was last told, so unchanged voices cost no call.
    public float SentVolume, SentPitch;
    public bool StopOnDevice;
}
