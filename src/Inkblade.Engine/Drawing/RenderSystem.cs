using System.Diagnostics;
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Raylib_cs;
using Material = Inkblade.Engine.Rendering.Material;
using Mesh = Inkblade.Engine.Rendering.Mesh;
using BlendMode = Inkblade.Engine.Rendering.BlendMode;
using RlColor = Raylib_cs.Color;

namespace Inkblade.Engine.Drawing;

/// <summary>
/// The 3D pass of a windowed frame: clears to the main camera's colour, draws opaque renderers, then blob
/// shadows, then transparent renderers far to near. It only reads the scene. Uses the camera's own matrices
/// so what is drawn matches the engine's picking.
/// </summary>
public sealed unsafe class RenderSystem : ILoopSystem, IDisposable
{
    private readonly RenderRegistry _scene;
    private readonly RenderSettings _settings;
    private readonly GpuResources _gpu;

    // Raylib's cull face names: we wind front faces the other way round (left-handed frame), so cull "front".
    private const int CullFront = 0;
    private const int CullBack = 1;

    private TransparentItem[] _transparent = new TransparentItem[64];
    private int _transparentCount;
    private TransparentItem[] _opaque = new TransparentItem[64];
    private int _opaqueCount;
    // Opaque renderers that show a silhouette where hidden: drawn after the rest of the opaque scene.
    private TransparentItem[] _silhouetted = new TransparentItem[32];
    private int _silhouettedCount;
    private GlDepthTest? _depthTest;
    private bool _depthTestLooked;
    private Material? _silhouetteMaterial;
    private const int ShadowTextureUnit = 10;
    private const int CameraDepthTextureUnit = 11;

    private GpuShader? _lit, _unlit, _line, _litShadowed, _litFlat, _unlitFlat, _unlitSoft;
    private CameraDepthTarget? _cameraDepth;
    private bool _cameraDepthFailed;
    private bool _depthThisFrame;
    private ShadowMap? _shadowMap;
    private bool _shadowMapFailed;
    private bool _shadowsThisFrame;
    private Frustum _frustum;
    private Mesh? _shadowQuad;
    private Material? _shadowMaterial;
    private bool _failed;

    internal RenderSystem(GameLoop loop, GpuResources gpu)
    {
        _scene = RenderRegistry.Of(loop);
        _settings = RenderSettings.Of(loop);
        _gpu = gpu;
    }

    /// <summary>How long the last picture may stand in for a missing camera before an empty frame is shown.</summary>
    public static readonly TimeSpan PictureHoldLimit = TimeSpan.FromSeconds(1);

    private long _lastCameraDraw;
    private bool _cameraDrew;

    /// <summary>Before interface drawing.</summary>
    public int Order => -1000;

    /// <summary>
    /// True when there is no camera to draw the scene with while one drew a moment ago: a level or a scene is
    /// being replaced, and the window should keep the last picture rather than show a cleared, empty frame.
    /// </summary>
    public bool ShouldHoldPicture() =>
        _cameraDrew && !_failed && _scene.MainCamera is null && Stopwatch.GetElapsedTime(_lastCameraDraw) < PictureHoldLimit;

    /// <summary>Triangles submitted in the last frame (all passes).</summary>
    public int TrianglesLastFrame { get; private set; }

    /// <summary>Draw calls in the last frame.</summary>
    public int DrawCallsLastFrame { get; private set; }

    public void OnDraw()
    {
        _gpu.OnFrame();
        var camera = _scene.MainCamera;
        if (camera is null || _failed)
        {
            Raylib.ClearBackground(ToRl(camera?.ClearColor ?? new Core.Color(0.1f, 0.1f, 0.12f)));
            return;
        }
        if (_lit is null && !LoadShaders()) return;
        _cameraDrew = true;
        _lastCameraDraw = Stopwatch.GetTimestamp();

        TrianglesLastFrame = 0;
        DrawCallsLastFrame = 0;
        var view = RenderView.From(camera);
        _frustum = camera.Frustum;
        _shadowsThisFrame = _settings.ShadowMaps && RenderShadowMap(view);
        _depthThisFrame = camera.DepthTextureMode != DepthTextureMode.None && RenderCameraDepth(view, camera);
        // A request for this frame: whatever needs the depth asks again while it is in view.
        camera.DepthTextureMode = DepthTextureMode.None;
        Raylib.ClearBackground(ToRl(camera.ClearColor));

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // Raylib keeps column-vector matrices; ours are row-vector, so each goes across transposed.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        SetFrameUniforms();

        try
        {
            DrawOpaque(view);
            if (!_shadowsThisFrame) DrawBlobShadows();
            DrawTransparent();
        }
        finally
        {
            if (_shadowsThisFrame)
            {
                Rlgl.ActiveTextureSlot(ShadowTextureUnit);
                Rlgl.DisableTexture();
                Rlgl.ActiveTextureSlot(0);
            }
            if (_depthThisFrame)
            {
                Rlgl.ActiveTextureSlot(CameraDepthTextureUnit);
                Rlgl.DisableTexture();
                Rlgl.ActiveTextureSlot(0);
            }
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullBack);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
        }
    }

    private bool LoadShaders()
    {
        try
        {
            _lit = new GpuShader(Shaders.Lit, ShaderSources.LitVertex, ShaderSources.Fragment);
            _unlit = new GpuShader(Shaders.Unlit, ShaderSources.UnlitVertex, ShaderSources.Fragment);
            _line = new GpuShader(Shaders.ScrollingLine, ShaderSources.UnlitVertex, ShaderSources.Fragment);
            _litFlat = new GpuShader(Shaders.Lit + " (untextured)", ShaderSources.LitFlatVertex, ShaderSources.FlatFragment);
            _unlitFlat = new GpuShader(Shaders.Unlit + " (untextured)", ShaderSources.UnlitFlatVertex, ShaderSources.FlatFragment);
            return true;
        }
        catch (InvalidOperationException ex)
        {
            _failed = true;
            Log.Error($"3D drawing is off: {ex.Message}");
            return false;
        }
    }

    private void SetFrameUniforms()
    {
        var light = _scene.MainLight;
        var dir = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : light.Node.Forward;
        var col = light is null ? new Vector3(0.7f) : new Vector3(light.Color.r, light.Color.g, light.Color.b) * light.Intensity;
        _lit!.SetVec3(_lit.LightDir, dir);
        _lit.SetVec3(_lit.LightColor, col);
        var sky = _settings.AmbientSky;
        var ground = _settings.AmbientGround;
        _lit.SetVec3(_lit.AmbientSky, new Vector3(sky.r, sky.g, sky.b));
        _lit.SetVec3(_lit.AmbientGround, new Vector3(ground.r, ground.g, ground.b));
        var f = _litFlat!;
        f.SetVec3(f.LightDir, dir);
        f.SetVec3(f.LightColor, col);
        f.SetVec3(f.AmbientSky, new Vector3(sky.r, sky.g, sky.b));
        f.SetVec3(f.AmbientGround, new Vector3(ground.r, ground.g, ground.b));
        if (_shadowsThisFrame && _litShadowed is { } s && _shadowMap is { } map)
        {
            s.SetVec3(s.LightDir, dir);
            s.SetVec3(s.LightColor, col);
            s.SetVec3(s.AmbientSky, new Vector3(sky.r, sky.g, sky.b));
            s.SetVec3(s.AmbientGround, new Vector3(ground.r, ground.g, ground.b));
            s.SetMatrix(s.LightViewProjection, Matrix4x4.Transpose(map.LightViewProjection));
            s.SetFloat(s.ShadowTexel, 1f / map.Size);
            s.BindSampler(s.ShadowMap, map.DepthTexture, ShadowTextureUnit);
        }
    }

    // Draws opaque meshes into the sun's depth map; false when there is no sun or the map cannot be made.
    private bool RenderShadowMap(in RenderView view)
    {
        var light = _scene.MainLight;
        if (light is null || _shadowMapFailed) return false;
        if (_shadowMap is null || _shadowMap.Size != _settings.ShadowMapSize)
        {
            _shadowMap?.Dispose();
            _shadowMap = ShadowMap.Create(Math.Clamp(_settings.ShadowMapSize, 64, 8192));
            _litShadowed ??= TryShader(Shaders.Lit + " (shadowed)", ShaderSources.LitShadowedVertex, ShaderSources.LitShadowedFragment);
            if (_shadowMap is null || _litShadowed is null)
            {
                _shadowMapFailed = true;
                Log.Warning("shadow maps are not available here; keeping blob shadows");
                return false;
            }
        }

        // Fit the light's box around every opaque renderer.
        bool any = false;
        var scene = default(Bounds);
        var list = _scene.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || r is not MeshRenderer || r.DrawMaterial.IsTransparent) continue;
            var b = r.Bounds;
            if (!any) scene = b;
            else
            {
                scene.Encapsulate(b.Min);
                scene.Encapsulate(b.Max);
            }
            any = true;
        }
        if (!any) return false;
        float radius = MathF.Max(0.5f, scene.Extents.Length());
        var (lightView, lightProjection) = ShadowMap.Fit(light.Node.Forward, scene.Center, radius);
        _shadowMap.LightViewProjection = lightView * lightProjection;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowMap.Framebuffer);
        Rlgl.Viewport(0, 0, _shadowMap.Size, _shadowMap.Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightProjection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightView));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var white = _gpu.Texture(Texture.White).Handle;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || r is not MeshRenderer || r.DrawMaterial.IsTransparent) continue;
            if (!r.Prepare(view, out var mesh, out var model)) continue;
            var gpu = _gpu.Mesh(mesh);
            Raylib.DrawMesh(gpu.ForDraw(mesh), _unlit!.Prepare(white, RlColor.White), Matrix4x4.Transpose(model));
            TrianglesLastFrame += mesh.TriangleCount;
            DrawCallsLastFrame++;
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        return true;
    }

    /// <summary>The depth of the opaque scene as the camera sees it, for effects that sample it (soft particles).</summary>
    private bool RenderCameraDepth(in RenderView view, Camera camera)
    {
        if (_cameraDepthFailed) return false;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (_cameraDepth is null || _cameraDepth.Width != width || _cameraDepth.Height != height)
        {
            _cameraDepth?.Dispose();
            _cameraDepth = CameraDepthTarget.Create(width, height);
            _unlitSoft ??= TryShader(Shaders.Unlit + " (soft)", ShaderSources.UnlitVertex, ShaderSources.SoftFragment);
            if (_cameraDepth is null || _unlitSoft is null)
            {
                _cameraDepthFailed = true;
                Log.Warning("the camera's depth texture is not available here; soft particles draw hard");
                return false;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_cameraDepth.Framebuffer);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var white = _gpu.Texture(Texture.White).Handle;
        var list = _scene.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || r is not MeshRenderer || r.DrawMaterial.IsTransparent) continue;
            if (!_frustum.Intersects(r.Bounds) || !r.Prepare(view, out var mesh, out var model)) continue;
            var gpu = _gpu.Mesh(mesh);
            Raylib.DrawMesh(gpu.ForDraw(mesh), _unlit!.Prepare(white, RlColor.White), Matrix4x4.Transpose(model));
            TrianglesLastFrame += mesh.TriangleCount;
            DrawCallsLastFrame++;
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();

        var soft = _unlitSoft!;
        soft.BindSampler(soft.CameraDepth, _cameraDepth.DepthTexture, CameraDepthTextureUnit);
        soft.SetVec4(soft.DepthParams, new Vector4(camera.NearClip, camera.FarClip, 1f / width, 1f / height));
        return true;
    }

    private static GpuShader? TryShader(string name, string vertex, string fragment)
    {
        try { return new GpuShader(name, vertex, fragment); }
        catch (InvalidOperationException ex)
        {
            Log.Warning(ex.Message);
            return null;
        }
    }

    private void DrawOpaque(in RenderView view)
    {
        _transparentCount = 0;
        var list = _scene.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled) continue;
            // Vertex work is what software GL pays most for; skip what is off screen.
            if (r is MeshRenderer && !_frustum.Intersects(r.Bounds)) continue;
            if (!r.Prepare(view, out var mesh, out var model)) continue;
            var material = r.DrawMaterial;
            if (material.IsTransparent)
            {
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                _transparent[_transparentCount++] = new TransparentItem(r, mesh, model, view.Depth(r.Bounds.Center));
                continue;
            }
            var item = new TransparentItem(r, mesh, model, view.Depth(r.Bounds.Center));
            if (r.SilhouetteWhenHidden is not null)
            {
                if (_silhouettedCount == _silhouetted.Length) Array.Resize(ref _silhouetted, _silhouetted.Length * 2);
                _silhouetted[_silhouettedCount++] = item;
                continue;
            }
            if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
            _opaque[_opaqueCount++] = item;
        }
        // Near first, so the depth test turns away hidden pixels before they are shaded.
        _opaque.AsSpan(0, _opaqueCount).Sort(TransparentItem.NearFirst);
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref readonly var item = ref _opaque[i];
            DrawMesh(item.Mesh, item.Model, item.Renderer.DrawMaterial, item.Renderer.PropertyBlock, item.Renderer.AlwaysDoubleSided);
        }
        Array.Clear(_opaque, 0, _opaqueCount);
        _opaqueCount = 0;
        DrawSilhouetted();
    }

    // The silhouette goes where the rest of the scene is nearer than the figure, before the figure itself is in
    // the depth buffer, so the figure's own parts never mark each other as hidden; then the figure is drawn as usual
    // over it wherever it is in view.
    private void DrawSilhouetted()
    {
        if (_silhouettedCount == 0) return;
        if (!_depthTestLooked)
        {
            _depthTestLooked = true;
            _depthTest = GlDepthTest.TryLoad(out var reason);
            if (_depthTest is null) Log.Warning($"hidden figures show no silhouette: {reason}");
        }
        if (_depthTest is not null)
        {
            if (_silhouetteMaterial is null)
            {
                _silhouetteMaterial = new Material(Shaders.Unlit, "Silhouette") { Blend = BlendMode.Transparent };
                _silhouetteMaterial.SetFloat(Shaders.GreyScale, 0f);
            }
            _depthTest.PassBehind();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _silhouettedCount; i++)
            {
                ref readonly var item = ref _silhouetted[i];
                _silhouetteMaterial.Color = item.Renderer.SilhouetteWhenHidden ?? default;
                DrawMesh(item.Mesh, item.Model, _silhouetteMaterial, null, item.Renderer.AlwaysDoubleSided);
            }
            Rlgl.EnableDepthMask();
            _depthTest.PassInFront();
        }
        for (int i = 0; i < _silhouettedCount; i++)
        {
            ref readonly var item = ref _silhouetted[i];
            DrawMesh(item.Mesh, item.Model, item.Renderer.DrawMaterial, item.Renderer.PropertyBlock, item.Renderer.AlwaysDoubleSided);
        }
        Array.Clear(_silhouetted, 0, _silhouettedCount);
        _silhouettedCount = 0;
    }

    private void DrawBlobShadows()
    {
        _shadowQuad ??= MeshFactory.Plane(1f, 1f);
        _shadowMaterial ??= new Material(Shaders.Unlit, "BlobShadow")
        {
            Blend = BlendMode.Transparent,
            MainTexture = Texture.BlobShadow,
        };
        Rlgl.DisableDepthMask();
        var list = _scene.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.CastsBlobShadow || !r.IsActiveAndEnabled) continue;
            var b = r.Bounds;
            float ground = _settings.GroundHeight(b.Center);
            float height = MathF.Max(0f, b.Min.Y - ground);
            float fade = _settings.BlobShadowFadeHeight;
            float alpha = _settings.BlobShadowStrength * (fade > 0f ? MathF.Max(0f, 1f - height / fade) : 1f);
            if (alpha <= 0.004f) continue;
            float size = MathF.Max(b.Extents.X, b.Extents.Z) * 2f * _settings.BlobShadowScale;
            if (!_frustum.Intersects(new Bounds(new Vector3(b.Center.X, ground, b.Center.Z), new Vector3(size, 0.1f, size)))) continue;
            var model = Matrix4x4.CreateScale(size, 1f, size)
                        * Matrix4x4.CreateTranslation(b.Center.X, ground + 0.01f, b.Center.Z);
            _shadowMaterial.Color = new Core.Color(0f, 0f, 0f, alpha);
            DrawMesh(_shadowQuad, model, _shadowMaterial, null, false);
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        _transparent.AsSpan(0, _transparentCount).Sort(TransparentItem.FarFirst);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++)
        {
            ref readonly var item = ref _transparent[i];
            var material = item.Renderer.DrawMaterial;
            Rlgl.SetBlendMode(material.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            DrawMesh(item.Mesh, item.Model, material, item.Renderer.PropertyBlock, item.Renderer.AlwaysDoubleSided);
        }
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Array.Clear(_transparent, 0, _transparentCount);
        _transparentCount = 0;
    }

    private void DrawMesh(Mesh mesh, in Matrix4x4 model, Material material, MaterialPropertyBlock? block, bool doubleSided)
    {
        if (mesh.IndexCount == 0 || mesh.IsReleased) return;
        var gpuMesh = _gpu.Mesh(mesh);
        var texture = material.MainTexture ?? Texture.White;
        bool flat = ReferenceEquals(texture, Texture.White);
        var shader = material.ShaderName switch
        {
            Shaders.Unlit when _depthThisFrame && material.IsTransparent && !flat
                && _settings.FloatProperty(Shaders.SoftFade, material, block) > 0f => _unlitSoft!,
            Shaders.Unlit => flat ? _unlitFlat! : _unlit!,
            Shaders.ScrollingLine => _line!,
            _ => _shadowsThisFrame && !material.IsTransparent ? _litShadowed! : flat ? _litFlat! : _lit!,
        };
        var gpuTexture = _gpu.Texture(texture);

        var color = material.Color;
        if (block is not null && block.TryGetColor("_Color", out var overrideColor)) color = overrideColor;
        shader.SetFloat(shader.GreyScale, _settings.FloatProperty(Shaders.GreyScale, material, block));
        if (shader.ScrollXSpeed >= 0) shader.SetFloat(shader.ScrollXSpeed, _settings.FloatProperty(Shaders.ScrollXSpeed, material, block));
        if (shader.UnscaledTime >= 0) shader.SetFloat(shader.UnscaledTime, _settings.FloatProperty(Shaders.UnscaledTime, material, block));
        if (shader.SoftFade >= 0) shader.SetFloat(shader.SoftFade, _settings.FloatProperty(Shaders.SoftFade, material, block));
        shader.SetVec4(shader.TextureSt, new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y));

        if (doubleSided || material.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        var rlMaterial = shader.Prepare(gpuTexture.Handle, ToRl(color));
        Raylib.DrawMesh(gpuMesh.ForDraw(mesh), rlMaterial, Matrix4x4.Transpose(model));
        TrianglesLastFrame += mesh.TriangleCount;
        DrawCallsLastFrame++;
    }

    private static RlColor ToRl(Core.Color c)
    {
        Color32 b = c;
        return new RlColor(b.r, b.g, b.b, b.a);
    }

    /// <summary>Frees every GPU copy; call before the window closes.</summary>
    public void Dispose()
    {
        _gpu.Dispose();
        _lit?.Dispose();
        _unlitSoft?.Dispose();
        _cameraDepth?.Dispose();
        _unlit?.Dispose();
        _line?.Dispose();
        _litShadowed?.Dispose();
        _litFlat?.Dispose();
        _unlitFlat?.Dispose();
        _shadowMap?.Dispose();
        _lit = _unlit = _line = _litShadowed = _litFlat = _unlitFlat = null;
        _shadowMap = null;
    }

    private readonly struct TransparentItem(Renderer renderer, Mesh mesh, Matrix4x4 model, float depth)
    {
        // A cached delegate: sorting through an IComparer wraps it in a new delegate every call.
        public static readonly Comparison<TransparentItem> FarFirst = Compare;
        public static readonly Comparison<TransparentItem> NearFirst = static (a, b) => a.Depth.CompareTo(b.Depth);

        public Renderer Renderer { get; } = renderer;
        public Mesh Mesh { get; } = mesh;
        public Matrix4x4 Model { get; } = model;
        public float Depth { get; } = depth;

        private static int Compare(TransparentItem a, TransparentItem b)
        {
            int byDepth = b.Depth.CompareTo(a.Depth);
            return byDepth != 0 ? byDepth
                : a.Renderer.DrawMaterial.RenderQueueOffset.CompareTo(b.Renderer.DrawMaterial.RenderQueueOffset);
        }
    }
}
