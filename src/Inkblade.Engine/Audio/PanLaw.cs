namespace Inkblade.Engine.Audio;

/// <summary>
/// The stereo gains for a pan of -1 (left) .. +1 (right), the very law the device's mixer applies, so a capture
/// sounds as the speakers do: a fast sine approximation that gives each side 0.6875 in the middle.
/// </summary>
internal static class PanLaw
{
    public static void Gains(float pan, out float left, out float right)
    {
        float p = Math.Clamp(pan, -1f, 1f);
        float l = (1f - p) * 0.5f;
        float r = 1f - l;
        left = 0.5f * l * (3f - l * l);
        right = 0.5f * r * (3f - r * r);
    }

    /// <summary>The device's own pan value: 0.5 is the middle and, in the shipped mixer, 1 is the left side.</summary>
    public static float DevicePan(float pan) => (1f - Math.Clamp(pan, -1f, 1f)) * 0.5f;
}
