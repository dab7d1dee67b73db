/*
 * Compiles two raylib shader programs that share one vertex stage, and pairs each with a flag
 * telling whether it is usable. Load is the only way to get an instance; it needs an open window,
 * because compiling takes a live GL context. A program that is not valid costs a warning, not an
 * exception, so read its flag before drawing with it. The mask's uniform locations are looked up
 * once there and kept for setting values later.
 */
using Inkblade.Engine.Core;
using Raylib_cs;

namespace Inkblade.Engine.Drawing;

/// <summary>The interface pass's shaders: distance-field text, and the alpha mask (for sprites and text).</summary>
internal sealed class UiShaders
{
    /// <summary>
    /// Raylib binds vertexPosition, vertexTexCoord, vertexColor and mvp by these names, as it does
    /// texture0 and colDiffuse in the fragment stages; rename one and raylib no longer feeds it.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Alpha 0.5 is the glyph's edge. w is how far d changes over one pixel, so the edge stays
    /// about as soft at any scale: d = -w gives 0, 0 gives 0.5, w gives 1. The 1e-4 floor keeps
    /// smoothstep's two edges apart where d is flat.
    /// </summary>
    private const string SdfFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).a - 0.5;
            float w = max(length(vec2(dFdx(d), dFdy(d))), 1e-4);
            float a = smoothstep(-w, w, d);
            finalColor = vec4(fragColor.rgb * colDiffuse.rgb, fragColor.a * colDiffuse.a * a);
        }
        """;

    // Mask coordinates come from the fragment's place on the canvas, so the mask stays put while the graphic
    // moves under it. Textures are stored top row first, hence the flipped v.
    private const string MaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D maskTexture;
        uniform vec4 maskST;
        uniform vec3 canvasToPixels;
        uniform float hardBlend;
        uniform float cutOff;
        uniform int flipMask;
        uniform int noOuterClip;
        uniform int sdfText;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord);
            float alpha = base.a;
            if (sdfText == 1)
            {
                float d = base.a - 0.5;
                float w = max(length(vec2(dFdx(d), dFdy(d))), 1e-4);
                alpha = smoothstep(-w, w, d);
                base.rgb = vec3(1.0);
            }
            vec2 canvasPos = (gl_FragCoord.xy - canvasToPixels.xy) / canvasToPixels.z;
            vec2 uv = canvasPos * maskST.xy + maskST.zw;
            float m = texture(maskTexture, vec2(uv.x, 1.0 - uv.y)).a;
            if (flipMask == 1) m = 1.0 - m;
            bool outside = uv.x < 0.0 || uv.y < 0.0 || uv.x > 1.0 || uv.y > 1.0;
            if (outside) m = noOuterClip == 1 ? 1.0 : 0.0;
            float soft = clamp((m - cutOff) / max(1.0 - cutOff, 1e-4), 0.0, 1.0);
            float hard = step(cutOff, m);
            float k = mix(soft, hard, clamp(hardBlend, 0.0, 1.0));
            finalColor = vec4(base.rgb * fragColor.rgb * colDiffuse.rgb, alpha * fragColor.a * colDiffuse.a * k);
        }
        """;

    private UiShaders() { }

    public Raylib_cs.Shader Sdf;
    public Raylib_cs.Shader Mask;
    public bool HasSdf, HasMask;
    /// <summary>
    /// Locations in the Mask program, meaningful only while HasMask is true. With cutOff 0.2, a
    /// mask alpha of 0.6 gives soft 0.5 and hard 1, so hardBlend 0.5 yields 0.75. Flipping comes
    /// before the outside test, so noOuterClip alone decides the mask value out there.
    /// </summary>
    public int MaskTextureLoc, MaskStLoc, CanvasLoc, HardBlendLoc, CutOffLoc, FlipLoc, NoOuterClipLoc, SdfTextLoc;

    public static UiShaders Load()
    {
        var s = new UiShaders();
        s.Sdf = Raylib.LoadShaderFromMemory(Vertex, SdfFragment);
        s.HasSdf = Raylib.IsShaderValid(s.Sdf);
        s.Mask = Raylib.LoadShaderFromMemory(Vertex, MaskFragment);
        s.HasMask = Raylib.IsShaderValid(s.Mask);
        if (!s.HasSdf) Log.Warning("distance-field text shader did not compile; scaled text uses bitmap fonts");
        if (!s.HasMask) Log.Warning("alpha mask shader did not compile; masked graphics are drawn unmasked");
        if (s.HasMask)
        {
            // Each string must match a uniform in MaskFragment exactly; raylib returns -1 for a
            // name it cannot find.
            s.MaskTextureLoc = Raylib.GetShaderLocation(s.Mask, "maskTexture");
            s.MaskStLoc = Raylib.GetShaderLocation(s.Mask, "maskST");
            s.CanvasLoc = Raylib.GetShaderLocation(s.Mask, "canvasToPixels");
            s.HardBlendLoc = Raylib.GetShaderLocation(s.Mask, "hardBlend");
            s.CutOffLoc = Raylib.GetShaderLocation(s.Mask, "cutOff");
            s.FlipLoc = Raylib.GetShaderLocation(s.Mask, "flipMask");
            s.NoOuterClipLoc = Raylib.GetShaderLocation(s.Mask, "noOuterClip");
            s.SdfTextLoc = Raylib.GetShaderLocation(s.Mask, "sdfText");
        }
        return s;
    }
}
