namespace Inkblade.Engine.Audio;

/// <summary>What the continuous mix needs from the service for one block.</summary>
internal readonly record struct BusLevels(float Effects, float Music, float ScaledPitch, float MusicLowPass, int OutputRate);
