/*
 * Holds the GLSL text for lit, unlit and shadowed drawing as pairs of vertex and fragment stages.
 * The lit and unlit vertex stages both write fragTexCoord and fragColor, which the plain fragment
 * stage reads, so one fragment source serves both. The shadowed fragment stage also reads fragSun
 * and fragShadowPos, so it links only with a vertex stage that writes them. Names and types must
 * agree between stages, and uniform names must match those the setting code uses. A uniform never
 * set reads as zero: with _MainTex_ST at zero, the whole mesh samples a single texel position.
 */
namespace Inkblade.Engine.Rendering;

/// <summary>GLSL 330 sources. Lighting is per vertex: on software GL the pixel cost is what a full window pays.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Maps the normal's y from -1..1 to 0..1 to blend ground into sky: a wall with y = 0 gets half
    /// of each. The light direction is negated because it points the way the light travels, and it
    /// must arrive with unit length, as nothing normalises it here. The 0.0 beside the normal keeps
    /// translation out.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 _MainTex_ST;
        uniform vec3 _LightDir;
        uniform vec3 _LightColor;
        uniform vec3 _AmbientSky;
        uniform vec3 _AmbientGround;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 ambient = mix(_AmbientGround, _AmbientSky, n.y * 0.5 + 0.5);
            vec3 light = ambient + _LightColor * max(dot(n, -_LightDir), 0.0);
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Scroll is subtracted after tiling, so its speed counts texture repeats per second: 0.5 for 2
    /// seconds shifts by one whole repeat, towards positive x.
    /// </summary>
    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 _MainTex_ST;
        uniform float _ScrollXSpeed;
        uniform float _UnscaledTime;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragTexCoord.x -= _UnscaledTime * _ScrollXSpeed;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The grey weights add up to 1, so white stays white, while pure red turns to 0.299. Clamping
    /// stops the mix from overshooting; alpha is left alone.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _GreyScale;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(grey), clamp(_GreyScale, 0.0, 1.0)), c.a);
        }
        """;

    // The shadowed variant keeps ambient and sunlight apart so the pixel can shade the sunlight alone.
    public const string LitShadowedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 _LightVP;
        uniform vec4 _MainTex_ST;
        uniform vec3 _LightDir;
        uniform vec3 _LightColor;
        uniform vec3 _AmbientSky;
        uniform vec3 _AmbientGround;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragSun;
        out vec4 fragShadowPos;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 ambient = mix(_AmbientGround, _AmbientSky, n.y * 0.5 + 0.5);
            float facing = dot(n, -_LightDir);
            fragColor = vec4(vertexColor.rgb * ambient, vertexColor.a);
            fragSun = vertexColor.rgb * _LightColor * max(facing, 0.0);
            // Push the lookup point off the surface along its normal against shadow acne.
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragShadowPos = _LightVP * vec4(world.xyz + n * 0.04, 1.0);
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Clip coordinates become 0..1 to match the depth map; points outside it stay fully lit. Four
    /// diagonal taps add 0.25 each, so one blocked tap leaves 0.75 of the sun. The 0.0015 bias,
    /// with the vertex stage's push along the normal, keeps surfaces from shadowing themselves.
    /// Ambient light is never dimmed.
    /// </summary>
    public const string LitShadowedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragSun;
        in vec4 fragShadowPos;
        uniform sampler2D texture0;
        uniform sampler2D _ShadowMap;
        uniform vec4 colDiffuse;
        uniform float _GreyScale;
        uniform float _ShadowTexel;
        out vec4 finalColor;
        void main()
        {
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            float lit = 1.0;
            if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
            {
                lit = 0.0;
                for (int x = -1; x <= 1; x += 2)
                    for (int y = -1; y <= 1; y += 2)
                        lit += p.z - 0.0015 > texture(_ShadowMap, p.xy + vec2(x, y) * _ShadowTexel * 0.75).r ? 0.0 : 0.25;
            }
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 rgb = base.rgb * (fragColor.rgb + fragSun * lit);
            float grey = dot(rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(rgb, vec3(grey), clamp(_GreyScale, 0.0, 1.0)), base.a * fragColor.a);
        }
        """;
}
