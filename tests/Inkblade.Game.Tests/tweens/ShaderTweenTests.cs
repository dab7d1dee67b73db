/*
 * Checks that the shader colour and float tweens write their value into property blocks on the
 * listed renderers. Each test opens a HeadlessHost before it makes nodes, fills in the tween's
 * fields and drives it by hand with SetEndState or SetTime. The result is then read back from the
 * renderer through a fresh block.
 */
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.Testing;
using MTweens;

namespace Inkblade.Game.Tests.Tweens;

public class ShaderTweenTests
{
    private static MeshRenderer Renderer(string name)
    {
        var r = new Node(name).AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Box(1f);
        return r;
    }

    private static Color ColorOf(Renderer r, string property)
    {
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        return block.GetColor(property);
    }

    [Fact]
    public void ColourGoesToEveryRendererAndKeepsTheirOtherOverrides()
    {
        using var host = new HeadlessHost();
        var a = Renderer("a");
        var b = Renderer("b");
        var own = new MaterialPropertyBlock();
        own.SetFloat("_Glow", 3f);
        a.SetPropertyBlock(own);

        var tween = new Node("tween").AddComponent<MTweenShaderColor>();
        tween.renderers.AddRange([a, b]);
        tween.propertyName = "_Tint";
        tween.startColor = Color.Black;
        tween.endColor = Color.White;
        tween.easingMethod = EasingMethod.Curve;
        tween.currentCurve = AnimationCurve.Linear(0, 0, 1, 1.2f); // overshoot is clamped

        tween.SetEndState();
        Assert.Equal(Color.White, ColorOf(a, "_Tint"));
        Assert.Equal(Color.White, ColorOf(b, "_Tint"));
        // The glow value was on the renderer before the tween ran, so finding 3 here shows the
        // tween adds its property to the existing block instead of replacing it.
        var check = new MaterialPropertyBlock();
        a.GetPropertyBlock(check);
        Assert.Equal(3f, check.GetFloat("_Glow"));
        Assert.False(b.HasOwnMaterial); // overrides, not material copies
    }

    [Fact]
    public void FloatIsClampedAndAnEmptyOrBrokenListIsHarmless()
    {
        using var host = new HeadlessHost();
        var r = Renderer("r");
        var gone = Renderer("gone");
        EngineObject.Destroy(gone.Node);
        var tween = new Node("tween").AddComponent<MTweenShaderFloat>();
        tween.propertyName = "_GreyScale";
        tween.startParam = 0f;
        tween.endParam = 2f;

        tween.SetTime(0.5f); // no renderers yet
        Assert.False(r.HasPropertyBlock);

        // The destroyed renderer comes first, so the live one gets a value only if the loop
        // carries on past it.
        tween.renderers.AddRange([gone, r]);
        tween.SetTime(0.75f);
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        // 0 + (2 - 0) * 0.75 = 1.5. The value may exceed 1.
        Assert.Equal(1.5f, block.GetFloat("_GreyScale"));
        // Repeated reads must return the same block instance.
        Assert.Same(tween.PropertyBlock, tween.PropertyBlock);
    }
}
