namespace Inkblade.Engine.Rendering;

/// <summary>Which of the drawing pass's shader variants a material draws with this frame.</summary>
public enum DrawShader
{
    Lit,
    /// <summary>Lit without a texture: every colour term per vertex.</summary>
    LitFlat,
    Unlit,
    UnlitFlat,
    ScrollingLine,
    /// <summary>Unlit, fading into what it meets (needs the camera's depth this frame).</summary>
    UnlitSoft,
    /// <summary>Lit with the sun's shadow map (shadow maps on).</summary>
    LitShadowed,
    /// <summary>
    /// Lit without a texture, a capsule or sphere small on screen drawn as a card facing the camera, each pixel
    /// shaded and given its depth as the exact shape: two triangles where the mesh sends dozens.
    /// </summary>
    LitFlatCard,
    /// <summary>Unlit without a texture, a flat ring drawn as one quad in its plane with the ring cut out per pixel.</summary>
    UnlitFlatRingCard,
}
