using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>
/// What one loop's scene holds for drawing: live cameras, renderers and lights, in the order they were enabled,
/// and the default materials its renderers start with.
/// </summary>
public sealed class RenderRegistry
{
    private Material? _default, _defaultLine, _defaultParticle;

    private RenderRegistry() { }

    public static RenderRegistry Of(GameLoop loop) => loop.Services.Get(static _ => new RenderRegistry());

    public List<Camera> Cameras { get; } = new();
    public List<Renderer> Renderers { get; } = new();
    public List<DirectionalLight> Lights { get; } = new();

    /// <summary>The white lit material renderers start with.</summary>
    public Material DefaultMaterial => _default ??= new Material(Shaders.Lit, "Default");

    /// <summary>Unlit white, drawn from both sides: what lines start with.</summary>
    public Material DefaultLineMaterial => _defaultLine ??= new Material(Shaders.Unlit, "Line")
    {
        Blend = BlendMode.Transparent,
        DoubleSided = true,
    };

    /// <summary>Soft additive dots: what particles start with. They fade into what they meet while the camera keeps its depth.</summary>
    public Material DefaultParticleMaterial => _defaultParticle ??= CreateDefaultParticleMaterial();

    private static Material CreateDefaultParticleMaterial()
    {
        var material = new Material(Shaders.Unlit, "Particle")
        {
            Blend = BlendMode.Transparent,
            MainTexture = Texture.SoftDot,
            DoubleSided = true,
        };
        material.SetFloat(Shaders.SoftFade, 0.6f);
        return material;
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < Cameras.Count; i++)
                if (Cameras[i].Node.Tag == Camera.MainCameraTag) return Cameras[i];
            return Cameras.Count > 0 ? Cameras[0] : null;
        }
    }

    /// <summary>The first enabled sun.</summary>
    public DirectionalLight? MainLight => Lights.Count > 0 ? Lights[0] : null;
}
