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
}
