/*
 * Blends the SDK's start-up progress with the scene's load progress each frame, then sizes the
 * bar's mask and places its pen to match. Update feeds both sources into Advance, which keeps the
 * highest progress and width reached so far.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Publisher;
using Inkblade.Engine.UI;

namespace Inkblade.Game.Core;

/// <summary>The loading bar: 40 % SDK start, 60 % scene load, and it never goes back.</summary>
public sealed class VelmoraLoadProgress : Component
{
    public Node? penTransform;
    public RectTransform? maskTransform;
    public float initialWidth;
    public float initialWidthBlablabla = 200f;

    private float currentLoadProgress;
    private float currentSizeProgress;

    public float CurrentLoadProgress => currentLoadProgress;
    public float CurrentSizeProgress => currentSizeProgress;

    protected override void Update() => Advance(PublisherSdk.InitializedProgress, LoadingScreen.LoadProgress);

    internal void Advance(float sdkProgress, float sceneProgress)
    {
        // With the SDK at 0.5 and the scene at 0.25 this gives 0.2 + 0.15 = 0.35, so the width is
        // 70 of the default 200.
        float p = Math.Clamp(sdkProgress * 0.4f + sceneProgress * 0.6f, 0f, 1f);
        p = Math.Max(p, currentLoadProgress);
        currentLoadProgress = p;
        // The width has its own floor, so lowering the full width during loading cannot shrink the
        // bar.
        float w = Math.Max(p * initialWidthBlablabla, currentSizeProgress);
        currentSizeProgress = w;

        if (maskTransform.IsAlive()) maskTransform.SizeDelta = new Vector2(w, maskTransform.SizeDelta.Y);
        if (penTransform.IsAlive())
        {
            // An interface pen is placed by its rectangle; a plain node by its local position.
            var rect = penTransform.GetComponent<RectTransform>();
            if (rect is not null) rect.AnchoredPosition = new Vector2(w, rect.AnchoredPosition.Y);
            else penTransform.LocalPosition = new Vector3(w, 0f, 0f);
        }
    }
}
