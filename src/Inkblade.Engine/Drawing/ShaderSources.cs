namespace Inkblade.Engine.Drawing;

/// <summary>GLSL 330 sources. Lighting is per vertex: on software GL the pixel cost is what a full window pays.</summary>
internal static class ShaderSources
{
    private const string Version = "#version 330\n";

    // Hemispheric ambient and one sun, shared by every lit variant.
    private const string Lighting = """
        uniform vec3 _LightDir;
        uniform vec3 _LightColor;
        uniform vec3 _AmbientSky;
        uniform vec3 _AmbientGround;
        vec3 ambientFor(vec3 n) { return mix(_AmbientGround, _AmbientSky, n.y * 0.5 + 0.5); }
        vec3 sunFor(vec3 n) { return _LightColor * max(dot(n, -_LightDir), 0.0); }

        """;

    // The drawing fade: blend towards the colour's luminance by _GreyScale.
    private const string GreyScale = """
        uniform float _GreyScale;
        vec3 greyed(vec3 c) { return mix(c, vec3(dot(c, vec3(0.299, 0.587, 0.114))), clamp(_GreyScale, 0.0, 1.0)); }

        """;

    public const string LitVertex = Version + Lighting + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 _MainTex_ST;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 light = ambientFor(n) + sunFor(n);
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitVertex = Version + """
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

    // Untextured variants: with a white texture every term of the pixel colour is linear in the vertex colour,
    // so tint and grey-scale are exact per vertex and the rasteriser only interpolates. Pixel work is what
    // software GL pays most for at full window size.
    public const string LitFlatVertex = Version + Lighting + GreyScale + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec4 c = colDiffuse * vec4(vertexColor.rgb * (ambientFor(n) + sunFor(n)), vertexColor.a);
            fragColor = vec4(greyed(c.rgb), c.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitFlatVertex = Version + GreyScale + """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        void main()
        {
            vec4 c = colDiffuse * vertexColor;
            fragColor = vec4(greyed(c.rgb), c.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FlatFragment = Version + """
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public const string Fragment = Version + GreyScale + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(greyed(c.rgb), c.a);
        }
        """;

    // Soft particles: a see-through pixel fades out as it nears what is already drawn behind it, so a puff of
    // smoke meets the floor without a hard line. Needs the camera's depth texture.
    public const string SoftFragment = Version + GreyScale + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D _CameraDepthTexture;
        uniform vec4 _DepthParams;
        uniform float _SoftFade;
        out vec4 finalColor;
        float eyeDepth(float d)
        {
            float n = _DepthParams.x, f = _DepthParams.y;
            return 2.0 * n * f / (f + n - (d * 2.0 - 1.0) * (f - n));
        }
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float scene = eyeDepth(texture(_CameraDepthTexture, gl_FragCoord.xy * _DepthParams.zw).r);
            c.a *= clamp((scene - eyeDepth(gl_FragCoord.z)) / max(_SoftFade, 1e-4), 0.0, 1.0);
            finalColor = vec4(greyed(c.rgb), c.a);
        }
        """;

    // The shadowed variant keeps ambient and sunlight apart so the pixel can shade the sunlight alone.
    public const string LitShadowedVertex = Version + Lighting + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 _LightVP;
        uniform vec4 _MainTex_ST;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragSun;
        out vec4 fragShadowPos;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vec4(vertexColor.rgb * ambientFor(n), vertexColor.a);
            fragSun = vertexColor.rgb * sunFor(n);
            // Push the lookup point off the surface along its normal against shadow acne.
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragShadowPos = _LightVP * vec4(world.xyz + n * 0.04, 1.0);
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitShadowedFragment = Version + GreyScale + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragSun;
        in vec4 fragShadowPos;
        uniform sampler2D texture0;
        uniform sampler2D _ShadowMap;
        uniform vec4 colDiffuse;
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
            finalColor = vec4(greyed(rgb), base.a * fragColor.a);
        }
        """;
}
