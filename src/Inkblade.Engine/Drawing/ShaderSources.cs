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

    // Instanced variants: one draw call for every copy of a mesh. Each copy brings its own transform, colour and
    // shader values (instanceParams: x grey-scale, yzw one over the squared scale of each local axis) as vertex
    // attributes; the maths is the single-copy shaders'. The instance
    // attributes sit above every location raylib gives a mesh's own arrays (0..8), so a mesh's vertex array keeps
    // its arrays when the instance ones are switched on and off in it.
    private const string Instance = """
        layout(location = 9) in mat4 instanceTransform;
        layout(location = 13) in vec4 instanceColor;
        layout(location = 14) in vec4 instanceParams;
        uniform mat4 matViewProjection;
        vec3 greyedBy(vec3 c, float g) { return mix(c, vec3(dot(c, vec3(0.299, 0.587, 0.114))), clamp(g, 0.0, 1.0)); }
        // The transform's own 3x3 turns a normal right once it is divided by the squared scale of each local axis
        // (instanceParams.yzw, from the CPU): the inverse transpose without inverting a matrix per vertex.
        vec3 worldNormal(vec3 n) { return normalize(mat3(instanceTransform) * (n * instanceParams.yzw)); }

        """;

    public const string LitFlatInstancedVertex = Version + Lighting + Instance + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        out vec4 fragColor;
        void main()
        {
            vec3 n = worldNormal(vertexNormal);
            vec4 c = instanceColor * vec4(vertexColor.rgb * (ambientFor(n) + sunFor(n)), vertexColor.a);
            fragColor = vec4(greyedBy(c.rgb, instanceParams.x), c.a);
            gl_Position = matViewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    public const string UnlitFlatInstancedVertex = Version + Instance + """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        void main()
        {
            vec4 c = instanceColor * vertexColor;
            fragColor = vec4(greyedBy(c.rgb, instanceParams.x), c.a);
            gl_Position = matViewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    public const string LitInstancedVertex = Version + Lighting + Instance + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform vec4 _MainTex_ST;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragGrey;
        void main()
        {
            vec3 n = worldNormal(vertexNormal);
            fragColor = instanceColor * vec4(vertexColor.rgb * (ambientFor(n) + sunFor(n)), vertexColor.a);
            fragGrey = instanceParams.x;
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            gl_Position = matViewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    public const string UnlitInstancedVertex = Version + Instance + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform vec4 _MainTex_ST;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragGrey;
        void main()
        {
            fragColor = instanceColor * vertexColor;
            fragGrey = instanceParams.x;
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            gl_Position = matViewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    public const string InstancedFragment = Version + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragGrey;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(mix(c.rgb, vec3(dot(c.rgb, vec3(0.299, 0.587, 0.114))), clamp(fragGrey, 0.0, 1.0)), c.a);
        }
        """;

    // A capsule (or sphere) small on screen as one card facing the camera: the vertex shader stands a quad just in
    // front of the shape, wide enough to hold its outline; each pixel casts a ray from the eye, discards a miss and
    // is lit and given its depth as the exact shape at the hit, so cards cut into each other and into meshes as the
    // meshes themselves would. The card's corners are the quad's (±1, ±1).
    public const string LitFlatCardVertex = Version + Instance + """
        in vec3 vertexPosition;
        uniform vec3 _CameraPosition;
        uniform vec2 _Capsule;
        out vec3 fragWorld;
        flat out vec3 fragA;
        flat out vec3 fragB;
        flat out float fragRadius;
        flat out vec4 fragColor;
        flat out float fragGrey;
        void main()
        {
            vec3 centre = (instanceTransform * vec4(0.0, 0.0, 0.0, 1.0)).xyz;
            vec3 axis = (instanceTransform * vec4(0.0, 1.0, 0.0, 0.0)).xyz * _Capsule.y;
            float radius = _Capsule.x * length(instanceTransform[0].xyz);
            vec3 view = normalize(centre - _CameraPosition);
            vec3 across = axis - dot(axis, view) * view;
            float along = length(across);
            vec3 u = along > 1e-6 ? across / along : normalize(cross(view, abs(view.y) < 0.9 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0)));
            vec3 w = normalize(cross(view, u));
            // In front of the nearest point, so every point of the shape lies behind the card and inside its outline.
            float nearest = radius + abs(dot(axis, view));
            vec3 world = centre - view * nearest
                + u * (vertexPosition.x * (along + radius) * 1.02) + w * (vertexPosition.y * radius * 1.02);
            fragWorld = world;
            fragA = centre - axis;
            fragB = centre + axis;
            fragRadius = radius;
            fragColor = instanceColor;
            fragGrey = instanceParams.x;
            gl_Position = matViewProjection * vec4(world, 1.0);
        }
        """;

    public const string LitFlatCardFragment = Version + Lighting + """
        in vec3 fragWorld;
        flat in vec3 fragA;
        flat in vec3 fragB;
        flat in float fragRadius;
        flat in vec4 fragColor;
        flat in float fragGrey;
        uniform vec3 _CameraPosition;
        uniform mat4 matViewProjection;
        out vec4 finalColor;
        // Distance along the ray to where it enters the capsule a-b of radius r, or -1.
        float enter(vec3 ro, vec3 rd, vec3 a, vec3 b, float r)
        {
            vec3 ba = b - a;
            vec3 oa = ro - a;
            float baba = dot(ba, ba);
            vec3 oc = oa;
            if (baba > 1e-12)
            {
                float bard = dot(ba, rd);
                float baoa = dot(ba, oa);
                float k2 = baba - bard * bard;
                float k1 = baba * dot(oa, rd) - baoa * bard;
                float k0 = baba * dot(oa, oa) - baoa * baoa - r * r * baba;
                float h = k1 * k1 - k2 * k0;
                if (h < 0.0) return -1.0;
                float t = (-k1 - sqrt(h)) / max(k2, 1e-12);
                float y = baoa + t * bard;
                if (y > 0.0 && y < baba) return t;
                // Past the ends: the ray meets the cap's sphere, if anything.
                oc = y <= 0.0 ? oa : ro - b;
            }
            float c1 = dot(rd, oc);
            float h2 = c1 * c1 - (dot(oc, oc) - r * r);
            return h2 > 0.0 ? -c1 - sqrt(h2) : -1.0;
        }
        void main()
        {
            vec3 rd = normalize(fragWorld - _CameraPosition);
            float t = enter(_CameraPosition, rd, fragA, fragB, fragRadius);
            if (t < 0.0) discard;
            vec3 hit = _CameraPosition + rd * t;
            vec3 ba = fragB - fragA;
            float along = clamp(dot(hit - fragA, ba) / max(dot(ba, ba), 1e-12), 0.0, 1.0);
            vec3 n = normalize(hit - (fragA + ba * along));
            vec3 c = fragColor.rgb * (ambientFor(n) + sunFor(n));
            finalColor = vec4(mix(c, vec3(dot(c, vec3(0.299, 0.587, 0.114))), clamp(fragGrey, 0.0, 1.0)), fragColor.a);
            vec4 clip = matViewProjection * vec4(hit, 1.0);
            gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
        }
        """;

    // A flat ring as one quad in its own plane: corners (±1, ±1) out to the outer radius, the ring cut out per
    // pixel, so the edges are true circles at any size for two triangles.
    public const string UnlitFlatRingCardVertex = Version + Instance + """
        in vec3 vertexPosition;
        uniform vec2 _Ring;
        out vec2 fragLocal;
        flat out vec4 fragColor;
        void main()
        {
            vec2 local = vertexPosition.xy * _Ring.y;
            fragLocal = local;
            fragColor = vec4(greyedBy(instanceColor.rgb, instanceParams.x), instanceColor.a);
            gl_Position = matViewProjection * (instanceTransform * vec4(local.x, 0.0, local.y, 1.0));
        }
        """;

    public const string UnlitFlatRingCardFragment = Version + """
        in vec2 fragLocal;
        flat in vec4 fragColor;
        uniform vec2 _Ring;
        out vec4 finalColor;
        void main()
        {
            float d = dot(fragLocal, fragLocal);
            if (d < _Ring.x * _Ring.x || d > _Ring.y * _Ring.y) discard;
            finalColor = fragColor;
        }
        """;
}
