/*
 * Checks who owns a material and where a shader value comes from. A renderer hands out its shared
 * material until Material is read, which swaps in a private copy. FloatProperty looks in the
 * property block, then the material, then the global values held by the loop's RenderSettings.
 * Those globals belong to the current host, so each test creates its own HeadlessHost before
 * touching materials.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.Drawing;

public class MaterialTests
{
    [Fact]
    public void ReadingARenderersMaterialCopiesItAndLeavesTheSharedOneAlone()
    {
        using var host = new HeadlessHost(new HostOptions());
        var shared = new Material(Shaders.Lit) { Color = Color.Red };
        shared.SetFloat(Shaders.GreyScale, 0.25f);
        var a = new Node("a").AddComponent<MeshRenderer>();
        var b = new Node("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // This read has a side effect: it makes the copy and installs it on the renderer, so
        // SharedMaterial returns the copy from here on.
        var own = a.Material;
        own.Color = Color.Blue;
        own.SetFloat(Shaders.GreyScale, 1f);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(0.25f, shared.GetFloat(Shaders.GreyScale));
        Assert.Same(shared, b.SharedMaterial);

        // Assigning a material again drops the copy; the next read makes a fresh one from it.
        a.Material = shared;
        // HasOwnMaterial has to be checked before the next line, because reading Material there
        // creates a copy again.
        Assert.False(a.HasOwnMaterial);
        Assert.Equal(Color.Red, a.Material.Color);
    }

    [Fact]
    public void FloatsResolveBlockThenMaterialThenGlobal()
    {
        using var host = new HeadlessHost(new HostOptions());
        var m = new Material(Shaders.Lit);
        var block = new MaterialPropertyBlock();
        // With nothing set anywhere the value is 0, and a null block is accepted.
        Assert.Equal(0f, host.Loop.RenderSettings.FloatProperty(Shaders.GreyScale, m, null));
        GameLoop.Current.RenderSettings.SetGlobalFloat(Shaders.GreyScale, 0.5f);
        // The block and the material exist but hold no value for this name, so the global 0.5
        // shows through.
        Assert.Equal(0.5f, host.Loop.RenderSettings.FloatProperty(Shaders.GreyScale, m, block));
        // An explicit 0 counts as set. Falling through on zero values would wrongly return the
        // global 0.5.
        m.SetFloat(Shaders.GreyScale, 0f);
        Assert.Equal(0f, host.Loop.RenderSettings.FloatProperty(Shaders.GreyScale, m, block));
        block.SetFloat(Shaders.GreyScale, 0.75f);
        Assert.Equal(0.75f, host.Loop.RenderSettings.FloatProperty(Shaders.GreyScale, m, block));
    }

    [Fact]
    public void PropertyBlocksAreCopiedInAndOut()
    {
        using var host = new HeadlessHost(new HostOptions());
        var r = new Node("r").AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Green);
        r.SetPropertyBlock(block);
        // Changed after it was handed over, so the renderer must still give back green.
        block.SetColor("_Color", Color.Red);

        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(Color.Green, read.GetColor("_Color"));
        // Passing null removes the block instead of storing an empty one.
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock);
    }

    [Fact]
    public void UnknownShaderFallsBackToLitWithAWarning()
    {
        using var host = new HeadlessHost(new HostOptions());
        var m = new Material("Custom/Missing");
        Assert.Equal(Shaders.Lit, m.ShaderName);
        // The warning has to name the shader that was asked for, since ShaderName already shows
        // the fallback.
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("Custom/Missing"));
    }

    [Fact]
    public void GlobalShaderValuesResetWithANewHost()
    {
        // The first host is disposed at the end of this statement, before the second one is
        // created.
        using (new HeadlessHost(new HostOptions())) GameLoop.Current.RenderSettings.SetGlobalFloat(Shaders.GreyScale, 1f);
        using var host = new HeadlessHost(new HostOptions());
        Assert.Equal(0f, GameLoop.Current.RenderSettings.GetGlobalFloat(Shaders.GreyScale));
    }
}
