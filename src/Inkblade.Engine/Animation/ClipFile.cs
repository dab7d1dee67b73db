namespace Inkblade.Engine.Animation;

/// <summary>content/Animations/Clips/NAME.json as written: length, looping, and keys per bone.</summary>
internal sealed class ClipFile
{
    public float? length;
    public bool loop;
    public Dictionary<string, BoneKeys>? bones;

    /// <summary>The keys of one bone: local rotations (Euler degrees) and / or positions.</summary>
    public sealed class BoneKeys
    {
        public List<ClipKey>? rotation;
        public List<ClipKey>? position;
    }
}
