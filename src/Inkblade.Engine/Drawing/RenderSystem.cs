using System.Diagnostics;
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Raylib_cs;
using BlendMode = Inkblade.Engine.Rendering.BlendMode;
using Material = Inkblade.Engine.Rendering.Material;
using Mesh = Inkblade.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Inkblade.Engine.Drawing;

/// <summary>
/// The 3D pass of a windowed frame: clears to the main camera's colour, draws opaque renderers, then blob
/// shadows, then transparent renderers far to near. It only reads the scene. Uses the camera's own matrices
/// so what is drawn matches the engine's picking. What to draw, in which order and which copies go out
/// together is the frame's <see cref="DrawList"/>; copies of a mesh with the same look are one instanced draw
/// call (their transforms and colours in one buffer written once a frame), unless the loop's render settings
/// ask for every renderer on its own.
/// </summary>
public sealed unsafe class RenderSystem : ILoopSystem, IDisposable
{
    private readonly RenderRegistry _scene;
    private readonly RenderSettings _settings;
    private readonly GpuResources _gpu;

    // Raylib's cull face names: we wind front faces the other way round (left-handed frame), so cull "front".
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly DrawList _list = new();
    private readonly InstanceBuffer _instances = new();
    private GpuInstancedShader? _litInstanced, _litFlatInstanced, _unlitInstanced, _unlitFlatInstanced, _litFlatCard, _ringCard;
    // What a card is drawn with: corners at (±1, ±1).
    private readonly Mesh _card = MeshFactory.Quad(2f, 2f);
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
    private bool _failed;
    private RenderTexture2D _kept;
    private bool _keptHolds;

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

    /// <summary>The last frame as worked out from the scene.</summary>
    public DrawList DrawList => _list;

    /// <summary>The interface drawn over this pass; a full-window box from it nearly opaque hides the scene.</summary>
    internal UiDrawPass? Overlay { get; set; }

    /// <summary>True when a full-window box hid the scene in the last frame (a kept picture of it was shown).</summary>
    public bool SceneCoveredLastFrame { get; private set; }

    public void OnDraw()
    {
        _gpu.OnFrame();
        var camera = _scene.MainCamera;
        if (camera is null || _failed)
        {
            SceneCoveredLastFrame = false;
            Raylib.ClearBackground(ToRl(camera?.ClearColor ?? new Core.Color(0.1f, 0.1f, 0.12f)));
            return;
        }
        if (_lit is null && !LoadShaders()) return;
        _cameraDrew = true;
        _lastCameraDraw = Stopwatch.GetTimestamp();

        // Under a box that covers the whole window (a full-screen ad's backdrop) the scene hardly shows: it is
        // drawn once into a texture, and that picture stands in for it until the box goes.
        bool covered = SceneCoveredLastFrame = (Overlay?.CoverAlphaLastFrame ?? 0f) >= _settings.CoverAlpha;
        if (covered && _keptHolds && KeptFits())
        {
            TrianglesLastFrame = DrawCallsLastFrame = 0;
            ShowKept();
            return;
        }
        _keptHolds = false;
        bool keep = covered && PrepareKept();
        DrawScene(camera, keep);
        if (!keep) return;
        _keptHolds = true;
        ShowKept();
    }

    private bool KeptFits() => _kept.Id != 0 && _kept.Texture.Width == Raylib.GetRenderWidth() && _kept.Texture.Height == Raylib.GetRenderHeight();

    private bool PrepareKept()
    {
        if (KeptFits()) return true;
        if (_kept.Id != 0) Raylib.UnloadRenderTexture(_kept);
        _kept = Raylib.LoadRenderTexture(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (_kept.Id != 0) return true;
        Log.Warning("no texture to keep the scene in under a full-window box; it is drawn every frame");
        _settings.CoverAlpha = float.PositiveInfinity;
        return false;
    }

    private void ShowKept()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var size = new Vector2(_kept.Texture.Width, _kept.Texture.Height);
        // Render textures are stored bottom row first.
        Raylib.DrawTextureRec(_kept.Texture, new Rectangle(0, 0, size.X, -size.Y), Vector2.Zero, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void DrawScene(Camera camera, bool intoKept)
    {

        TrianglesLastFrame = 0;
        DrawCallsLastFrame = 0;
        var view = RenderView.From(camera);
        _frustum = camera.Frustum;
        _shadowsThisFrame = _settings.ShadowMaps && RenderShadowMap(view);
        bool depth = camera.DepthTextureMode != DepthTextureMode.None && CameraDepthReady();
        // A request for this frame: whatever needs the depth asks again while it is in view.
        camera.DepthTextureMode = DepthTextureMode.None;
        _list.Build(_scene, _settings, camera, _shadowsThisFrame, depth);
        Rlgl.DrawRenderBatchActive();
        _instances.Upload(_list.Instances);
        SetFrameUniforms(camera);
        _depthThisFrame = depth && RenderCameraDepth(camera);
        if (intoKept) Raylib.BeginTextureMode(_kept);
        Raylib.ClearBackground(ToRl(camera.ClearColor));

        Rlgl.DrawRenderBatchActive();
        LoadCameraMatrices(camera);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        try
        {
            DrawBatches();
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
            if (intoKept) Raylib.EndTextureMode();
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
            _litInstanced = new GpuInstancedShader(Shaders.Lit + " (instanced)", ShaderSources.LitInstancedVertex, ShaderSources.InstancedFragment);
            _litFlatInstanced = new GpuInstancedShader(Shaders.Lit + " (untextured, instanced)", ShaderSources.LitFlatInstancedVertex, ShaderSources.FlatFragment);
            _unlitInstanced = new GpuInstancedShader(Shaders.Unlit + " (instanced)", ShaderSources.UnlitInstancedVertex, ShaderSources.InstancedFragment);
            _unlitFlatInstanced = new GpuInstancedShader(Shaders.Unlit + " (untextured, instanced)", ShaderSources.UnlitFlatInstancedVertex, ShaderSources.FlatFragment);
            try
            {
                _litFlatCard = new GpuInstancedShader(Shaders.Lit + " (card)", ShaderSources.LitFlatCardVertex, ShaderSources.LitFlatCardFragment);
            }
            catch (InvalidOperationException ex)
            {
                // Small parts then keep their meshes.
                Log.Warning($"{ex.Message}; small round parts are drawn as meshes");
                _settings.CardBelowPixels = 0f;
            }
            try
            {
                _ringCard = new GpuInstancedShader(Shaders.Unlit + " (ring card)", ShaderSources.UnlitFlatRingCardVertex, ShaderSources.UnlitFlatRingCardFragment);
            }
            catch (InvalidOperationException ex)
            {
                Log.Warning($"{ex.Message}; rings are drawn as meshes");
                _settings.RingCards = false;
            }
            return true;
        }
        catch (InvalidOperationException ex)
        {
            _failed = true;
            Log.Error($"3D drawing is off: {ex.Message}");
            return false;
        }
    }

    private void SetFrameUniforms(Camera camera)
    {
        var light = _scene.MainLight;
        var dir = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : light.Node.Forward;
        var col = light is null ? new Vector3(0.7f) : new Vector3(light.Color.r, light.Color.g, light.Color.b) * light.Intensity;
        var sky = _settings.AmbientSky;
        var ground = _settings.AmbientGround;
        var skyColor = new Vector3(sky.r, sky.g, sky.b);
        var groundColor = new Vector3(ground.r, ground.g, ground.b);
        // Column-vector form for the shaders, as raylib's own matrices go across.
        var viewProjection = Matrix4x4.Transpose(camera.ViewMatrix * camera.ProjectionMatrix);
        foreach (var shader in (ReadOnlySpan<GpuInstancedShader?>)[_litInstanced, _litFlatInstanced, _unlitInstanced, _unlitFlatInstanced, _litFlatCard, _ringCard])
        {
            if (shader is null) continue;
            shader.SetMatrix(shader.ViewProjection, viewProjection);
            shader.SetLight(dir, col, skyColor, groundColor);
            shader.SetVec3(shader.CameraPosition, camera.Node.Position);
        }
        _lit!.SetLight(dir, col, skyColor, groundColor);
        _litFlat!.SetLight(dir, col, skyColor, groundColor);
        if (_shadowsThisFrame && _litShadowed is { } s && _shadowMap is { } map)
        {
            s.SetLight(dir, col, skyColor, groundColor);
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

    /// <summary>The depth target and the soft shader, made when first needed; false where they cannot be had.</summary>
    private bool CameraDepthReady()
    {
        if (_cameraDepthFailed) return false;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (_cameraDepth is not null && _cameraDepth.Width == width && _cameraDepth.Height == height) return true;
        _cameraDepth?.Dispose();
        _cameraDepth = CameraDepthTarget.Create(width, height);
        _unlitSoft ??= TryShader(Shaders.Unlit + " (soft)", ShaderSources.UnlitVertex, ShaderSources.SoftFragment);
        if (_cameraDepth is not null && _unlitSoft is not null) return true;
        _cameraDepthFailed = true;
        Log.Warning("the camera's depth texture is not available here; soft particles draw hard");
        return false;
    }

    /// <summary>Pushes the projection and loads the camera's view, with depth test and writes on; the caller pops.</summary>
    private static void LoadCameraMatrices(Camera camera)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // Raylib keeps column-vector matrices; ours are row-vector, so each goes across transposed.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The depth of the opaque scene as the camera sees it, for effects that sample it (soft particles): the
    /// frame's opaque draws again, into the depth target only.
    /// </summary>
    private bool RenderCameraDepth(Camera camera)
    {
        var target = _cameraDepth!;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Framebuffer);
        Rlgl.Viewport(0, 0, target.Width, target.Height);
        Rlgl.ClearScreenBuffers();
        LoadCameraMatrices(camera);
        Rlgl.DisableBackfaceCulling();
        var white = _gpu.Texture(Texture.White).Handle;
        var batches = _list.Batches;
        var instances = _list.Instances;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Pass is not (DrawPass.Opaque or DrawPass.Silhouetted)) continue;
            if (b.Shader == DrawShader.LitFlatCard)
            {
                DrawCards(b);
                continue;
            }
            var gpu = _gpu.Mesh(b.Mesh).ForDraw(b.Mesh);
            if (_settings.InstancedDrawing)
            {
                var shader = _unlitFlatInstanced!;
                Rlgl.EnableShader(shader.Program.Id);
                shader.Draw(gpu, _instances.Id, b.First, b.Count);
                Rlgl.DisableShader();
            }
            else Raylib.DrawMesh(gpu, _unlit!.Prepare(white, RlColor.White), Matrix4x4.Transpose(instances[b.First].Model));
            TrianglesLastFrame += b.Mesh.TriangleCount * b.Count;
            DrawCallsLastFrame++;
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, target.Width, target.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();

        var soft = _unlitSoft!;
        soft.BindSampler(soft.CameraDepth, target.DepthTexture, CameraDepthTextureUnit);
        soft.SetVec4(soft.DepthParams, new Vector4(camera.NearClip, camera.FarClip, 1f / target.Width, 1f / target.Height));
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

    /// <summary>The frame's draw calls in order, each pass with its depth and blend state.</summary>
    private void DrawBatches()
    {
        var batches = _list.Batches;
        var instances = _list.Instances;
        bool instanced = _settings.InstancedDrawing;
        var pass = DrawPass.Opaque;
        bool silhouettes = false;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Pass != pass)
            {
                EndPass(pass, silhouettes);
                pass = b.Pass;
                silhouettes = pass == DrawPass.Silhouette && BeginSilhouettes();
                if (pass is DrawPass.BlobShadow or DrawPass.Transparent) Rlgl.DisableDepthMask();
            }
            if (pass == DrawPass.Silhouette && !silhouettes) continue;
            if (pass == DrawPass.Transparent)
                Rlgl.SetBlendMode(b.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            if (instanced && b.Single is null) DrawInstanced(b);
            else DrawOne(b, instances[b.First]);
        }
        EndPass(pass, silhouettes);
    }

    private void EndPass(DrawPass pass, bool silhouettes)
    {
        if (pass == DrawPass.Silhouette && silhouettes)
        {
            Rlgl.EnableDepthMask();
            _depthTest!.PassInFront();
        }
        if (pass == DrawPass.Transparent) Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        if (pass is DrawPass.BlobShadow or DrawPass.Transparent) Rlgl.EnableDepthMask();
    }

    // The silhouette goes where the rest of the scene is nearer than the figure, before the figure itself is in
    // the depth buffer, so the figure's own parts never mark each other as hidden; then the figure is drawn as usual
    // over it wherever it is in view.
    private bool BeginSilhouettes()
    {
        if (!_depthTestLooked)
        {
            _depthTestLooked = true;
            _depthTest = GlDepthTest.TryLoad(out var reason);
            if (_depthTest is null) Log.Warning($"hidden figures show no silhouette: {reason}");
        }
        if (_depthTest is null) return false;
        _depthTest.PassBehind();
        Rlgl.DisableDepthMask();
        return true;
    }

    /// <summary>Every copy of the batch's capsule as a card, in one instanced call.</summary>
    private void DrawCards(in DrawBatch b) =>
        DrawQuadCards(b, _litFlatCard!, _litFlatCard!.Capsule, new Vector2(b.Mesh.DetailRadius, b.Mesh.CapsuleHalfLength));

    /// <summary>Every copy of the batch's ring as a quad with the ring cut out, in one instanced call.</summary>
    private void DrawRingCards(in DrawBatch b) =>
        DrawQuadCards(b, _ringCard!, _ringCard!.Ring, new Vector2(b.Mesh.RingInnerRadius, b.Mesh.DetailRadius));

    // A card is one quad; the shader draws the exact shape whose two measures it is given.
    private void DrawQuadCards(in DrawBatch b, GpuInstancedShader shader, int shapeUniform, Vector2 shape)
    {
        Rlgl.EnableShader(shader.Program.Id);
        if (shapeUniform >= 0) Rlgl.SetUniform(shapeUniform, &shape, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.DisableBackfaceCulling();
        shader.Draw(_gpu.Mesh(_card).ForDraw(_card), _instances.Id, b.First, b.Count);
        Rlgl.DisableShader();
        TrianglesLastFrame += _card.TriangleCount * b.Count;
        DrawCallsLastFrame++;
    }

    /// <summary>Every copy of the batch's mesh in one instanced call.</summary>
    private void DrawInstanced(in DrawBatch b)
    {
        if (b.Shader == DrawShader.LitFlatCard)
        {
            DrawCards(b);
            return;
        }
        if (b.Shader == DrawShader.UnlitFlatRingCard)
        {
            DrawRingCards(b);
            return;
        }
        var shader = b.Shader switch
        {
            DrawShader.Lit => _litInstanced!,
            DrawShader.Unlit => _unlitInstanced!,
            DrawShader.UnlitFlat => _unlitFlatInstanced!,
            _ => _litFlatInstanced!,
        };
        var mesh = b.Mesh;
        Rlgl.EnableShader(shader.Program.Id);
        bool textured = b.Shader is DrawShader.Lit or DrawShader.Unlit;
        if (textured)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_gpu.Texture(b.Texture).Handle.Id);
            int unit = 0;
            if (shader.Texture0 >= 0) Rlgl.SetUniform(shader.Texture0, &unit, (int)ShaderUniformDataType.Int, 1);
            var st = b.TextureSt;
            if (shader.TextureSt >= 0) Rlgl.SetUniform(shader.TextureSt, &st, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (b.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        shader.Draw(_gpu.Mesh(mesh).ForDraw(mesh), _instances.Id, b.First, b.Count);
        if (textured) Rlgl.DisableTexture();
        Rlgl.DisableShader();
        TrianglesLastFrame += mesh.TriangleCount * b.Count;
        DrawCallsLastFrame++;
    }

    /// <summary>One renderer with its own material and values, as raylib draws a single mesh.</summary>
    private void DrawOne(in DrawBatch b, in DrawInstance instance)
    {
        switch (b.Pass)
        {
            case DrawPass.Silhouette:
            {
                var material = SilhouetteMaterial;
                material.Color = new Core.Color(instance.Color.X, instance.Color.Y, instance.Color.Z, instance.Color.W);
                DrawMesh(b.Mesh, instance.Model, material, null, b.DoubleSided);
                break;
            }
            case DrawPass.BlobShadow:
            {
                var material = _list.ShadowMaterial;
                material.Color = new Core.Color(0f, 0f, 0f, instance.Color.W);
                DrawMesh(b.Mesh, instance.Model, material, null, false);
                break;
            }
            default:
            {
                var r = b.Single!;
                DrawMesh(b.Mesh, instance.Model, r.DrawMaterial, r.PropertyBlock, r.AlwaysDoubleSided);
                break;
            }
        }
    }

    private Material SilhouetteMaterial
    {
        get
        {
            if (_silhouetteMaterial is not null) return _silhouetteMaterial;
            _silhouetteMaterial = new Material(Shaders.Unlit, "Silhouette") { Blend = BlendMode.Transparent };
            _silhouetteMaterial.SetFloat(Shaders.GreyScale, 0f);
            return _silhouetteMaterial;
        }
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
        _litInstanced?.Dispose();
        _litFlatInstanced?.Dispose();
        _unlitInstanced?.Dispose();
        _unlitFlatInstanced?.Dispose();
        _litFlatCard?.Dispose();
        _ringCard?.Dispose();
        _instances.Dispose();
        _shadowMap?.Dispose();
        if (_kept.Id != 0) Raylib.UnloadRenderTexture(_kept);
        _kept = default;
        _keptHolds = false;
        _lit = _unlit = _line = _litShadowed = _litFlat = _unlitFlat = null;
        _litInstanced = _litFlatInstanced = _unlitInstanced = _unlitFlatInstanced = _litFlatCard = _ringCard = null;
        _shadowMap = null;
    }
}
