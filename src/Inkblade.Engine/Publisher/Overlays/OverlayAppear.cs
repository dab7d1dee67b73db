using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace Inkblade.Engine.Publisher.Overlays;

/// <summary>Fades an overlay in on real time, with a small eased grow of its card; ads keep their pace in slow motion.</summary>
internal sealed class OverlayAppear : Component
{
    private CanvasGroup _group = null!;
    private float _elapsed;

    public RectTransform? Card { get; set; }

    public bool Done => _elapsed >= OverlayStyle.AppearSeconds;

    protected override void Awake()
    {
        _group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;
    }

    protected override void Update()
    {
        if (Done) return;
        _elapsed += Time.UnscaledDeltaTime;
        float t = Math.Clamp(_elapsed / OverlayStyle.AppearSeconds, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t) * (1f - t);
        _group.Alpha = eased;
        if (Card is not null) Card.LocalScale = new Vector3(0.92f + 0.08f * eased, 0.92f + 0.08f * eased, 1f);
    }
}
