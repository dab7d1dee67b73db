using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;
using Raylib_cs;
using EngineColor = Inkblade.Engine.Core.Color;
using RlColor = Raylib_cs.Color;
using UiImage = Inkblade.Engine.UI.Image;
using UiRect = Inkblade.Engine.UI.Rect;

namespace Inkblade.Engine.Drawing;

/// <summary>
/// Draws every enabled canvas over the 3D pass, bottom canvas first, each in hierarchy order. Each graphic is
/// drawn in its own frame (pivot, rotation) so rounded rectangles, text and fills turn with it.
/// </summary>
public sealed unsafe class UiDrawPass : ILoopSystem
{
    private const int MaxMaskDepth = 16;

    private readonly GameLoop _loop;
    private readonly GpuResources _gpu;
    private readonly FontCache _fonts;
    private readonly UiRect[] _scissors = new UiRect[MaxMaskDepth];
    private int _scissorDepth;
    private UiShaders? _shaders;
    private Vector2 _canvasOrigin;
    private float _canvasScale;
    private bool _canvasOnScreen;
    private float _cover;
    private bool _sdfBound;
    private Texture2D _savedShapes;
    private Rectangle _savedShapesRect;
    private int _shaderSwitches;

    internal UiDrawPass(GameLoop loop, GpuResources gpu)
    {
        _loop = loop;
        _gpu = gpu;
        _fonts = new FontCache(loop.Application.ContentPath);
        // Reading the font files (and maybe asking fontconfig) takes tens of milliseconds; do it off the frame.
        var fonts = _fonts;
        ThreadPool.QueueUserWorkItem(_ => fonts.PrepareFaces());
    }

    /// <summary>After the 3D pass (100).</summary>
    public int Order => 200;

    /// <summary>
    /// How opaque the most opaque plain box laid over the whole window was in the last frame (0 for none): the
    /// 3D pass need not draw a scene that hardly shows through.
    /// </summary>
    public float CoverAlphaLastFrame { get; private set; }

    /// <summary>
    /// How many times the last frame's interface changed shader. Each change flushes raylib's batch, so this
    /// should not grow with the number of world-space canvases.
    /// </summary>
    public int ShaderSwitchesLastFrame { get; private set; }

    void ILoopSystem.OnDraw()
    {
        CoverAlphaLastFrame = _cover;
        _cover = 0f;
        _shaderSwitches = 0;
        var registry = _loop.Services.Find<CanvasRegistry>();
        if (registry is null) return;
        if (_shaders is null)
        {
            _shaders = UiShaders.Load();
            if (_shaders.HasSdf) _fonts.PrepareDistanceFields();
        }
        var canvases = registry.Ordered;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            if (!canvas.RectTransform.TryGetLayout(out var rootRect, out var rootToScreen)) continue;
            _canvasOrigin = Vector2.Transform(rootRect.Min, rootToScreen);
            _canvasScale = new Vector2(rootToScreen.M11, rootToScreen.M12).Length();
            _canvasOnScreen = canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay;
            _scissorDepth = 0;
            DrawNode(canvas.Node, 1f);
            if (_scissorDepth > 0) Raylib.EndScissorMode();
            _scissorDepth = 0;
        }
        UseDefaultShader();
        ShaderSwitchesLastFrame = _shaderSwitches;
    }

    // The distance-field shader draws a solid shape exactly as the default one does (a white texel is well
    // inside the edge), so once bound it stays bound through boxes: a row of world-space bubbles, box then "?"
    // each, goes out in one batch instead of flushing twice a bubble. Anything textured or masked unbinds it.
    // Shapes are given raylib's 1x1 white texture meanwhile: the usual white patch in the default font's atlas
    // is small, and the shader's edge width (screen derivatives) would read its black surround along thin
    // triangles and leave seams in a box.
    private void UseSdfShader()
    {
        if (_sdfBound) return;
        Raylib.BeginShaderMode(_shaders!.Sdf);
        _savedShapes = Raylib.GetShapesTexture();
        _savedShapesRect = Raylib.GetShapesTextureRectangle();
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetShapesTexture(white, new Rectangle(0, 0, 1, 1));
        _sdfBound = true;
        _shaderSwitches++;
    }

    private void UseDefaultShader()
    {
        if (!_sdfBound) return;
        Raylib.EndShaderMode();
        Raylib.SetShapesTexture(_savedShapes, _savedShapesRect);
        _sdfBound = false;
        _shaderSwitches++;
    }

    private void DrawNode(Node node, float alpha)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return;
        var group = node.GetComponent<CanvasGroup>();
        if (group is { Enabled: true }) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.001f) return;

        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { IsActiveAndEnabled: true } g) DrawGraphic(g, alpha);

        var mask = node.GetComponent<RectMask>();
        bool clipped = mask is { Enabled: true } && PushScissor(mask.Node.GetComponent<RectTransform>()!.ScreenRect);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], alpha);
        if (clipped) PopScissor();
    }

    private void DrawGraphic(Graphic g, float alpha)
    {
        if (!g.RectTransform.TryGetLayout(out var rect, out var m)) return;
        var color = g.Color * g.Tint;
        color.a *= alpha;
        if (color.a <= 0.002f) return;

        // The graphic's frame: origin at its pivot in raylib's top-left pixels, axes scaled to pixels.
        float sx = new Vector2(m.M11, m.M12).Length();
        float sy = new Vector2(m.M21, m.M22).Length();
        if (sx <= 0 || sy <= 0) return;
        float angle = MathF.Atan2(m.M12, m.M11);
        bool turned = MathF.Abs(angle) > 1e-4f;
        float ox = m.M31, oy = _loop.Screen.Height - m.M32;
        if (!turned)
        {
            ox = MathF.Round(ox);
            oy = MathF.Round(oy);
        }
        if (!turned && _canvasOnScreen && g is UiImage { Texture: null, Type: not ImageType.Filled, CornerRadius: <= 0f }
            && CoversScreen(rect, m))
            _cover = MathF.Max(_cover, color.a);
        Rlgl.PushMatrix();
        Rlgl.Translatef(ox, oy, 0);
        if (turned) Rlgl.Rotatef(-angle * 180f / MathF.PI, 0, 0, 1);
        try
        {
            if (g is UiImage image) DrawImage(image, rect, sx, sy, ToRl(color));
            else if (g is Text text) DrawText(text, rect, sx, sy, turned, ToRl(color));
        }
        finally
        {
            Rlgl.PopMatrix();
        }
    }

    private bool CoversScreen(UiRect rect, in Matrix3x2 toScreen)
    {
        var a = Vector2.Transform(rect.Min, toScreen);
        var b = Vector2.Transform(rect.Max, toScreen);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return min.X <= 0.5f && min.Y <= 0.5f && max.X >= _loop.Screen.Width - 0.5f && max.Y >= _loop.Screen.Height - 0.5f;
    }

    // ---------------------------------------------------------------- images

    private void DrawImage(UiImage image, UiRect rect, float sx, float sy, RlColor color)
    {
        var full = image.DrawnRect(rect, applyFill: false);
        if (image.Texture is not null) UseDefaultShader();
        bool masked = BeginMask(image.Material, sdfText: false);
        try
        {
            if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
            {
                DrawRadial(full, image.FillAmount, image.FillClockwise, sx, sy, color);
                return;
            }
            var drawn = image.DrawnRect(rect);
            if (drawn.Width <= 0 || drawn.Height <= 0) return;
            var dest = ToFrame(drawn, sx, sy);
            if (image.Texture is { } tex && _gpu.UiTexture(tex).TryGet(out var gpu))
            {
                var source = new Rectangle(
                    (drawn.X - full.X) / full.Width * gpu.Width,
                    (full.YMax - drawn.YMax) / full.Height * gpu.Height,
                    drawn.Width / full.Width * gpu.Width,
                    drawn.Height / full.Height * gpu.Height);
                Raylib.DrawTexturePro(gpu, source, dest, Vector2.Zero, 0, color);
                return;
            }
            float radius = image.CornerRadius * MathF.Min(sx, sy);
            if (radius > 0.5f)
            {
                float shortest = MathF.Min(dest.Width, dest.Height);
                float roundness = Math.Clamp(2f * radius / shortest, 0f, 1f);
                int segments = Math.Clamp((int)(radius / 3f), 4, 16);
                Raylib.DrawRectangleRounded(dest, roundness, segments, color);
            }
            else
            {
                Raylib.DrawRectangleRec(dest, color);
            }
        }
        finally
        {
            if (masked) EndMask();
        }
    }

    /// <summary>A clock-hand sweep from the top, cut to the rectangle.</summary>
    private static void DrawRadial(UiRect rect, float amount, bool clockwise, float sx, float sy, RlColor color)
    {
        if (amount <= 0) return;
        if (amount >= 1)
        {
            Raylib.DrawRectangleRec(ToFrame(rect, sx, sy), color);
            return;
        }
        var c = rect.Center;
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        float start = MathF.PI / 2, sweep = amount * MathF.Tau, dir = clockwise ? -1f : 1f;
        // Centre, start point, the corners passed, end point: at most 7 points.
        Vector2* pts = stackalloc Vector2[8];
        int n = 0;
        pts[n++] = c;
        pts[n++] = OnRect(start);
        float corner = MathF.Atan2(hh, hw);
        Span<float> cornerAngles = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        Span<float> passed = stackalloc float[4];
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            float d = (dir * (cornerAngles[i] - start)) % MathF.Tau;
            if (d < 0) d += MathF.Tau;
            if (d > 0 && d < sweep) passed[k++] = d;
        }
        passed[..k].Sort();
        for (int i = 0; i < k; i++) pts[n++] = OnRect(start + dir * passed[i]);
        pts[n++] = OnRect(start + dir * sweep);
        for (int i = 0; i < n; i++) pts[i] = new Vector2(pts[i].X * sx, -pts[i].Y * sy);
        // Culling is read when the batch is flushed, so flush before turning it back on.
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawTriangleFan(pts, n, color);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        Vector2 OnRect(float a)
        {
            float cx = MathF.Cos(a), cy = MathF.Sin(a);
            float tx = MathF.Abs(cx) > 1e-6f ? hw / MathF.Abs(cx) : float.MaxValue;
            float ty = MathF.Abs(cy) > 1e-6f ? hh / MathF.Abs(cy) : float.MaxValue;
            float t = MathF.Min(tx, ty);
            return new Vector2(c.X + cx * t, c.Y + cy * t);
        }
    }

    // ---------------------------------------------------------------- text

    private void DrawText(Text text, UiRect rect, float sx, float sy, bool turned, RlColor color)
    {
        var bytes = text.Utf8;
        if (bytes[0] == 0) return;
        float pixelSize = text.FontSize * sy;
        if (pixelSize < 1f) return;
        // Text at the canvas's own scale is steady: a bitmap font at its exact size stays crisp. Scaled or
        // projected text changes size from frame to frame and takes the distance-field font instead.
        bool steady = _canvasOnScreen && MathF.Abs(sy - _canvasScale) <= 1e-3f * _canvasScale;
        Font font;
        bool sdf = false;
        if (!steady && _shaders!.HasSdf && _fonts.DistanceField(text.Bold) is { } field)
        {
            font = field;
            sdf = true;
        }
        else if (!_fonts.TryBitmap(text.Bold, (int)MathF.Round(pixelSize), mayWait: false, out font))
        {
            // A size not seen before is still being rasterised: for that frame or two the distance-field font
            // looks the same, so take it when it is built; otherwise wait for the bitmap.
            if (_shaders!.HasSdf && _fonts.ReadyDistanceField(text.Bold) is { } ready)
            {
                font = ready;
                sdf = true;
            }
            else _fonts.TryBitmap(text.Bold, (int)MathF.Round(pixelSize), mayWait: true, out font);
        }
        float size = sdf ? pixelSize : font.BaseSize > 10 ? font.BaseSize : pixelSize;

        bool masked = BeginMask(text.Material, sdf);
        if (!masked)
        {
            if (sdf) UseSdfShader();
            else UseDefaultShader();
        }
        try
        {
            DrawLines(text, bytes, font, size, ToFrame(rect, sx, sy), !turned, color);
        }
        finally
        {
            if (masked) EndMask();
        }
    }

    private static void DrawLines(Text text, byte[] bytes, Font font, float size, Rectangle box, bool snap, RlColor color)
    {
        int lines = 1;
        for (int i = 0; bytes[i] != 0; i++)
            if (bytes[i] == (byte)'\n') lines++;
        float gap = size * text.LineSpacing;
        float total = lines * size + (lines - 1) * gap;
        int row = (int)text.Alignment / 3, col = (int)text.Alignment % 3;
        float y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) * 0.5f,
            _ => box.Y + box.Height - total,
        };
        fixed (byte* start = bytes)
        {
            byte* line = start;
            while (true)
            {
                byte* end = line;
                while (*end != 0 && *end != (byte)'\n') end++;
                byte saved = *end;
                *end = 0;
                var measured = Raylib.MeasureTextEx(font, (sbyte*)line, size, 0);
                float x = col switch
                {
                    0 => box.X,
                    1 => box.X + (box.Width - measured.X) * 0.5f,
                    _ => box.X + box.Width - measured.X,
                };
                var pos = snap ? new Vector2(MathF.Round(x), MathF.Round(y)) : new Vector2(x, y);
                Raylib.DrawTextEx(font, (sbyte*)line, pos, size, 0, color);
                *end = saved;
                if (saved == 0) break;
                line = end + 1;
                y += size + gap;
            }
        }
    }

    // ---------------------------------------------------------------- alpha mask

    private bool BeginMask(UiMaterial? material, bool sdfText)
    {
        if (material is null || material.ShaderName != AlphaMask.ShaderName) return false;
        var s = _shaders!;
        if (!s.HasMask) return false;
        if (material.GetTexture(AlphaMask.MaskProperty) is not { } tex || !_gpu.UiTexture(tex).TryGet(out var gpu)) return false;
        UseDefaultShader();
        Raylib.BeginShaderMode(s.Mask);
        _shaderSwitches++;
        Raylib.SetShaderValueTexture(s.Mask, s.MaskTextureLoc, gpu);
        var scale = material.GetTextureScale(AlphaMask.MaskProperty);
        var offset = material.GetTextureOffset(AlphaMask.MaskProperty);
        Raylib.SetShaderValue(s.Mask, s.MaskStLoc, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s.Mask, s.CanvasLoc, new Vector3(_canvasOrigin.X, _canvasOrigin.Y, _canvasScale), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s.Mask, s.HardBlendLoc, material.GetFloat(AlphaMask.HardBlendProperty), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s.Mask, s.CutOffLoc, material.GetFloat(AlphaMask.CutOffProperty), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s.Mask, s.FlipLoc, material.GetInt(AlphaMask.FlipProperty), ShaderUniformDataType.Int);
        Raylib.SetShaderValue(s.Mask, s.NoOuterClipLoc, material.GetInt(AlphaMask.NoOuterClipProperty), ShaderUniformDataType.Int);
        Raylib.SetShaderValue(s.Mask, s.SdfTextLoc, sdfText ? 1 : 0, ShaderUniformDataType.Int);
        return true;
    }

    private void EndMask()
    {
        Raylib.EndShaderMode();
        _shaderSwitches++;
    }

    // ---------------------------------------------------------------- clipping

    private bool PushScissor(UiRect screen)
    {
        if (_scissorDepth >= MaxMaskDepth) return false;
        var clip = _scissorDepth > 0 ? _scissors[_scissorDepth - 1].Intersect(screen) : screen;
        _scissors[_scissorDepth++] = clip;
        ApplyScissor(clip);
        return true;
    }

    private void PopScissor()
    {
        _scissorDepth--;
        if (_scissorDepth > 0) ApplyScissor(_scissors[_scissorDepth - 1]);
        else Raylib.EndScissorMode();
    }

    private void ApplyScissor(UiRect r)
    {
        int x = (int)MathF.Floor(r.XMin), top = (int)MathF.Floor(_loop.Screen.Height - r.YMax);
        Raylib.BeginScissorMode(x, top, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>A local rectangle (y up) in the graphic's pixel frame (y down).</summary>
    private static Rectangle ToFrame(UiRect r, float sx, float sy) => new(r.X * sx, -r.YMax * sy, r.Width * sx, r.Height * sy);

    private static RlColor ToRl(EngineColor c)
    {
        Color32 b = c;
        return new RlColor(b.r, b.g, b.b, b.a);
    }
}
