using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>
/// A frame's 3D drawing worked out from the scene, before anything is sent to the GPU: which renderers are in
/// view, in which pass and order, and which of them share a mesh and a look and so go out as one instanced
/// draw call. Copies of the same part across every figure become one call, so the calls stay nearly flat as a
/// level gains figures. Drawn one by one (<see cref="RenderSettings.InstancedDrawing"/> off) every renderer is
/// its own call, in the same order. Needs no window: headless code can count the calls a scene makes.
/// Buffers are kept and reused, so building a frame's list allocates nothing once they have grown.
/// </summary>
public sealed class DrawList
{
    private Item[] _opaque = new Item[256];
    private Item[] _silhouetted = new Item[32];
    private Item[] _transparent = new Item[64];
    private int _opaqueCount, _silhouettedCount, _transparentCount;
    // Near-first order of the opaque and silhouetted items, sorted as plain depth keys: moving an item around
    // costs more than the comparison, so only the key and the item's index move.
    private float[] _opaqueDepth = new float[256], _silhouettedDepth = new float[32];
    private int[] _opaqueOrder = new int[256], _silhouettedOrder = new int[32];
    private DrawInstance[] _instances = new DrawInstance[512];
    private int _instanceCount;
    // Room up front for the keys a scene takes, every level of detail of its parts counted: growing mid-play allocates.
    private readonly List<DrawBatch> _batches = new(128);
    private readonly Dictionary<DrawKey, int> _groupOf = new(128);
    private readonly List<Share> _groups = new(128);
    private int[] _itemGroup = new int[256];
    private Mesh? _shadowQuad;
    private Material? _shadowMaterial;

    /// <summary>The draw calls of the last frame built, in the order they are made.</summary>
    public IReadOnlyList<DrawBatch> Batches => _batches;

    /// <summary>The instances the batches point into.</summary>
    public ReadOnlySpan<DrawInstance> Instances => _instances.AsSpan(0, _instanceCount);

    /// <summary>Draw calls of the last frame built.</summary>
    public int DrawCalls => _batches.Count;

    /// <summary>Triangles the last frame built sends, every instance counted.</summary>
    public int Triangles { get; private set; }

    /// <summary>The quad blob shadows are drawn with, and their look.</summary>
    public Mesh ShadowQuad => _shadowQuad ??= MeshFactory.Plane(1f, 1f);

    public Material ShadowMaterial => _shadowMaterial ??= new Material(Shaders.Unlit, "BlobShadow")
    {
        Blend = BlendMode.Transparent,
        MainTexture = Texture.BlobShadow,
    };

    /// <summary>
    /// Works out the frame seen by <paramref name="camera"/>. <paramref name="shadowMaps"/>: opaque things take the
    /// shadowed shader and no blob shadows are laid; <paramref name="cameraDepth"/>: soft see-through things fade
    /// into the camera's depth (both as the drawing pass has them this frame).
    /// </summary>
    public void Build(RenderRegistry registry, RenderSettings settings, Camera camera, bool shadowMaps = false, bool cameraDepth = false)
    {
        _batches.Clear();
        _instanceCount = 0;
        _opaqueCount = _silhouettedCount = _transparentCount = 0;
        Triangles = 0;
        bool instanced = settings.InstancedDrawing;
        var view = RenderView.From(camera);
        var frustum = camera.Frustum;
        // Drawn one by one, every renderer sends its mesh as it is: that is what the one-by-one mode measures.
        float error = instanced ? settings.CoarseMeshError : 0f;
        float cardBelow = instanced ? settings.CardBelowPixels : 0f;
        float pixelsPerUnit = camera.ProjectionMatrix.M22 * 0.5f * camera.Loop.Screen.Height;
        var list = registry.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled) continue;
            var bounds = r.Bounds;
            // Vertex work is what software GL pays most for; skip what is off screen.
            if (r is MeshRenderer && !frustum.Intersects(bounds)) continue;
            if (!r.Prepare(view, out var mesh, out var model)) continue;
            if (mesh.IndexCount == 0 || mesh.IsReleased) continue;
            float depth = view.Depth(bounds.Center);
            var material = r.DrawMaterial;
            float pixels = mesh.DetailRadius > 0f ? OnScreenRadius(mesh, model, depth - bounds.Extents.Length(), pixelsPerUnit) : float.PositiveInfinity;
            bool card = pixels < cardBelow && mesh.IsCapsule && r.SilhouetteWhenHidden is null && !material.IsTransparent && EvenlyScaled(model);
            var key = KeyOf(r, mesh, material, settings, shadowMaps, cameraDepth);
            // Cards are lit and untextured; a card is one quad whatever the side it is seen from.
            if (card && key.Shader == DrawShader.LitFlat) key = key with { Shader = DrawShader.LitFlatCard, DoubleSided = true };
            // A flat ring is cut out exactly per pixel at any size, and its triangles are what rings cost.
            else if (instanced && mesh.IsRing && key.Shader == DrawShader.UnlitFlat && settings.RingCards)
                key = key with { Shader = DrawShader.UnlitFlatRingCard, DoubleSided = true };
            else if (error > 0f && mesh.Coarser is not null)
            {
                mesh = Detail(mesh, pixels, error);
                key = key with { Mesh = mesh };
            }
            var item = new Item(r, mesh, depth, key, InstanceOf(r, model, material, settings));
            if (material.IsTransparent) Add(ref _transparent, ref _transparentCount, item);
            else if (r.SilhouetteWhenHidden is not null) Add(ref _silhouetted, ref _silhouettedCount, item);
            else Add(ref _opaque, ref _opaqueCount, item);
        }

        // Near first, so the depth test turns away hidden pixels before they are shaded.
        NearFirst(_opaque, _opaqueCount, ref _opaqueDepth, ref _opaqueOrder);
        NearFirst(_silhouetted, _silhouettedCount, ref _silhouettedDepth, ref _silhouettedOrder);
        Group(DrawPass.Opaque, _opaque, _opaqueOrder, _opaqueCount, instanced, silhouette: false);
        Group(DrawPass.Silhouette, _silhouetted, _silhouettedOrder, _silhouettedCount, instanced, silhouette: true);
        Group(DrawPass.Silhouetted, _silhouetted, _silhouettedOrder, _silhouettedCount, instanced, silhouette: false);
        if (!shadowMaps) BlobShadows(registry, settings, frustum, instanced);
        _transparent.AsSpan(0, _transparentCount).Sort(Item.FarFirst);
        Runs(_transparent.AsSpan(0, _transparentCount), instanced);

        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_silhouetted, 0, _silhouettedCount);
        Array.Clear(_transparent, 0, _transparentCount);
    }

    /// <summary>
    /// The radius on screen, in pixels, of the mesh's round outline (<see cref="Mesh.DetailRadius"/>) at this
    /// distance (<paramref name="depth"/>: the nearest the renderer's bounds come along the view).
    /// </summary>
    private static float OnScreenRadius(Mesh mesh, in Matrix4x4 m, float depth, float pixelsPerUnit)
    {
        if (depth <= 1e-3f) return float.PositiveInfinity;
        float scale = MathF.Sqrt(MathF.Max(MathF.Max(AxisSquared(m, 0), AxisSquared(m, 1)), AxisSquared(m, 2)));
        return mesh.DetailRadius * scale * pixelsPerUnit / depth;
    }

    private static float AxisSquared(in Matrix4x4 m, int axis) => axis switch
    {
        0 => m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        1 => m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23,
        _ => m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33,
    };

    // A card is shaded as a round capsule: a squashed one is left to its mesh.
    private static bool EvenlyScaled(in Matrix4x4 m)
    {
        float x = AxisSquared(m, 0), y = AxisSquared(m, 1), z = AxisSquared(m, 2);
        float most = MathF.Max(x, MathF.Max(y, z)), least = MathF.Min(x, MathF.Min(y, z));
        return least > 0f && most <= least * 1.0201f;
    }

    /// <summary>The coarsest copy of the mesh whose outline stays within <paramref name="error"/> pixels of the true one.</summary>
    private static Mesh Detail(Mesh mesh, float pixels, float error)
    {
        while (mesh.Coarser is { } coarser && pixels * mesh.CoarserShortfall < error) mesh = coarser;
        return mesh;
    }

    private static void NearFirst(Item[] items, int count, ref float[] depth, ref int[] order)
    {
        if (depth.Length < count)
        {
            depth = new float[items.Length];
            order = new int[items.Length];
        }
        for (int i = 0; i < count; i++)
        {
            depth[i] = items[i].Depth;
            order[i] = i;
        }
        Array.Sort(depth, order, 0, count);
    }

    private static DrawKey KeyOf(Renderer r, Mesh mesh, Material material, RenderSettings settings, bool shadowMaps, bool cameraDepth)
    {
        var texture = material.MainTexture ?? Texture.White;
        bool flat = ReferenceEquals(texture, Texture.White);
        var shader = material.ShaderName switch
        {
            Shaders.Unlit when cameraDepth && material.IsTransparent && !flat
                && settings.FloatProperty(Shaders.SoftFade, material, r.PropertyBlock) > 0f => DrawShader.UnlitSoft,
            Shaders.Unlit => flat ? DrawShader.UnlitFlat : DrawShader.Unlit,
            Shaders.ScrollingLine => DrawShader.ScrollingLine,
            _ => shadowMaps && !material.IsTransparent ? DrawShader.LitShadowed : flat ? DrawShader.LitFlat : DrawShader.Lit,
        };
        var st = new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y);
        return new DrawKey(mesh, shader, texture, st, r.AlwaysDoubleSided || material.DoubleSided, material.Blend);
    }

    private static DrawInstance InstanceOf(Renderer r, in Matrix4x4 model, Material material, RenderSettings settings)
    {
        var block = r.PropertyBlock;
        var color = material.Color;
        if (block is not null && block.TryGetColor("_Color", out var overrideColor)) color = overrideColor;
        return new DrawInstance
        {
            Model = model,
            Color = new Vector4(color.r, color.g, color.b, color.a),
            Params = WithAxes(settings.FloatProperty(Shaders.GreyScale, material, block), model),
        };
    }

    /// <summary>Grey-scale, then one over the squared length of each local axis (what the shaders turn normals with).</summary>
    private static Vector4 WithAxes(float grey, in Matrix4x4 m)
    {
        static float Inverse(float x, float y, float z)
        {
            float sq = x * x + y * y + z * z;
            return sq > 1e-20f ? 1f / sq : 0f;
        }
        return new Vector4(grey, Inverse(m.M11, m.M12, m.M13), Inverse(m.M21, m.M22, m.M23), Inverse(m.M31, m.M32, m.M33));
    }

    /// <summary>
    /// Items sharing a key become one batch, placed where its nearest item came, its instances near first;
    /// drawn one by one every item is a batch.
    /// </summary>
    private void Group(DrawPass pass, Item[] all, int[] order, int count, bool instanced, bool silhouette)
    {
        if (count == 0) return;
        if (!instanced)
        {
            for (int i = 0; i < count; i++)
            {
                ref readonly var item = ref all[order[i]];
                var key = silhouette ? SilhouetteKey(item) : item.Key;
                AddBatch(pass, key, item.Renderer, Instance(item, silhouette));
            }
            return;
        }
        _groupOf.Clear();
        _groups.Clear();
        if (_itemGroup.Length < count) _itemGroup = new int[Math.Max(count, _itemGroup.Length * 2)];
        for (int i = 0; i < count; i++)
        {
            ref readonly var item = ref all[order[i]];
            var key = silhouette ? SilhouetteKey(item) : item.Key;
            if (!key.TakesInstances)
            {
                _itemGroup[i] = _groups.Count;
                _groups.Add(new Share(key, item.Renderer, 1));
                continue;
            }
            if (_groupOf.TryGetValue(key, out int g)) _groups[g] = _groups[g] with { Count = _groups[g].Count + 1 };
            else
            {
                g = _groups.Count;
                _groupOf.Add(key, g);
                _groups.Add(new Share(key, null, 1));
            }
            _itemGroup[i] = g;
        }
        // Each group's instances go together, in the items' order.
        int start = _instanceCount;
        EnsureInstances(start + count);
        int next = start;
        for (int g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            _groups[g] = group with { First = next };
            next += group.Count;
        }
        for (int i = 0; i < count; i++)
        {
            ref readonly var item = ref all[order[i]];
            int g = _itemGroup[i];
            var group = _groups[g];
            _instances[group.First + group.Filled] = Instance(item, silhouette);
            _groups[g] = group with { Filled = group.Filled + 1 };
        }
        _instanceCount = next;
        for (int g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            _batches.Add(new DrawBatch(pass, group.Key, group.Single, group.First, group.Count));
            Triangles += group.Key.Triangles * group.Count;
        }
    }

    // A silhouette is flat colour where the figure is hidden: unlit, untextured, its own colour, never greyed.
    private static DrawKey SilhouetteKey(in Item item) =>
        new(item.Mesh, DrawShader.UnlitFlat, Texture.White, new Vector4(1, 1, 0, 0), item.Renderer.AlwaysDoubleSided, BlendMode.Transparent);

    private static DrawInstance Instance(in Item item, bool silhouette)
    {
        if (!silhouette) return item.Instance;
        var c = item.Renderer.SilhouetteWhenHidden ?? default;
        return new DrawInstance { Model = item.Instance.Model, Color = new Vector4(c.r, c.g, c.b, c.a), Params = item.Instance.Params with { X = 0f } };
    }

    /// <summary>See-through things stay far first; neighbours in that order that share a key go out together.</summary>
    private void Runs(ReadOnlySpan<Item> items, bool instanced)
    {
        EnsureInstances(_instanceCount + items.Length);
        int i = 0;
        while (i < items.Length)
        {
            ref readonly var first = ref items[i];
            int end = i + 1;
            if (instanced && first.Key.TakesInstances)
                while (end < items.Length && items[end].Key == first.Key) end++;
            int start = _instanceCount;
            for (int k = i; k < end; k++) _instances[_instanceCount++] = items[k].Instance;
            bool single = end - i == 1 && (!instanced || !first.Key.TakesInstances);
            _batches.Add(new DrawBatch(DrawPass.Transparent, first.Key, single ? first.Renderer : null, start, end - i));
            Triangles += first.Key.Triangles * (end - i);
            i = end;
        }
    }

    /// <summary>A soft round shadow under each caster, darker the nearer it is to the ground; all in one call.</summary>
    private void BlobShadows(RenderRegistry registry, RenderSettings settings, in Frustum frustum, bool instanced)
    {
        var list = registry.Renderers;
        var quad = ShadowQuad;
        var material = ShadowMaterial;
        var key = new DrawKey(quad, DrawShader.Unlit, Texture.BlobShadow, new Vector4(1, 1, 0, 0), false, BlendMode.Transparent);
        float grey = settings.FloatProperty(Shaders.GreyScale, material, null);
        int start = _instanceCount;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.CastsBlobShadow || !r.IsActiveAndEnabled) continue;
            var b = r.Bounds;
            float ground = settings.GroundHeight(b.Center);
            float height = MathF.Max(0f, b.Min.Y - ground);
            float fade = settings.BlobShadowFadeHeight;
            float alpha = settings.BlobShadowStrength * (fade > 0f ? MathF.Max(0f, 1f - height / fade) : 1f);
            if (alpha <= 0.004f) continue;
            float size = MathF.Max(b.Extents.X, b.Extents.Z) * 2f * settings.BlobShadowScale;
            if (!frustum.Intersects(new Bounds(new Vector3(b.Center.X, ground, b.Center.Z), new Vector3(size, 0.1f, size)))) continue;
            EnsureInstances(_instanceCount + 1);
            _instances[_instanceCount++] = new DrawInstance
            {
                Model = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(b.Center.X, ground + 0.01f, b.Center.Z),
                Color = new Vector4(0f, 0f, 0f, alpha),
                Params = new Vector4(grey, 1f, 1f, 1f),
            };
            if (!instanced)
            {
                _batches.Add(new DrawBatch(DrawPass.BlobShadow, key, null, _instanceCount - 1, 1));
                Triangles += quad.TriangleCount;
            }
        }
        int count = _instanceCount - start;
        if (instanced && count > 0)
        {
            _batches.Add(new DrawBatch(DrawPass.BlobShadow, key, null, start, count));
            Triangles += quad.TriangleCount * count;
        }
    }

    private static void Add(ref Item[] items, ref int count, in Item item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    private void AddBatch(DrawPass pass, in DrawKey key, Renderer? single, in DrawInstance instance)
    {
        EnsureInstances(_instanceCount + 1);
        _instances[_instanceCount] = instance;
        _batches.Add(new DrawBatch(pass, key, single, _instanceCount, 1));
        _instanceCount++;
        Triangles += key.Triangles;
    }

    private void EnsureInstances(int count)
    {
        if (_instances.Length >= count) return;
        Array.Resize(ref _instances, Math.Max(count, _instances.Length * 2));
    }

    private readonly struct Item(Renderer renderer, Mesh mesh, float depth, DrawKey key, DrawInstance instance)
    {
        // Cached delegates: sorting through an IComparer wraps one in a new delegate every call.
        public static readonly Comparison<Item> FarFirst = CompareFarFirst;

        public Renderer Renderer { get; } = renderer;
        public Mesh Mesh { get; } = mesh;
        public float Depth { get; } = depth;
        public DrawKey Key { get; } = key;
        public DrawInstance Instance { get; } = instance;

        private static int CompareFarFirst(Item a, Item b)
        {
            int byDepth = b.Depth.CompareTo(a.Depth);
            return byDepth != 0 ? byDepth
                : a.Renderer.DrawMaterial.RenderQueueOffset.CompareTo(b.Renderer.DrawMaterial.RenderQueueOffset);
        }
    }

    private readonly record struct Share(DrawKey Key, Renderer? Single, int Count)
    {
        public int First { get; init; }
        public int Filled { get; init; }
    }
}
