/*
 * Moves an image's fill amount towards a target at a constant speed that ignores the game's time
 * scale. UpdateFill clamps and stores the target together with the starting fill, then Update
 * steps the image each frame until it arrives and raises the end events. The image itself holds
 * the current fill, so without a live image Fill reads 0 and writes do nothing.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.UI;

namespace CustomUI;

/// <summary>A filled image that eases towards a target share between a minimum and a maximum, on real time.</summary>
public sealed class UIProgressBar : Component
{
    public Image? progressBar;
    public float fillTime = 1f;
    public float minFill = 0.1f;
    public float maxFill = 0.9f;
    public DesignerEvent<UIProgressBar> onFillEndEvent = new();

    private bool isFilling;
    private float startFill;
    private float resultFill;

    /// <summary>Code listeners of a finished fill (not raised by an immediate fill).</summary>
    public event Action<UIProgressBar>? OnFillEnd;

    /// <summary>Raised when a fill stops at the maximum.</summary>
    public event Action<UIProgressBar>? OnFillMaxEnd;

    public Image? ProgressBarImage => progressBar.OrNull();
    public DesignerEvent<UIProgressBar> OnFillEndEvent => onFillEndEvent;
    public bool IsFilling => isFilling;

    public float FillTime { get => fillTime; set => fillTime = value; }
    public float MinFill { get => minFill; set => minFill = value; }
    public float MaxFill { get => maxFill; set => maxFill = value; }

    public float Fill
    {
        get => ProgressBarImage?.FillAmount ?? 0f;
        private set
        {
            if (ProgressBarImage is { } image) image.FillAmount = value;
        }
    }

    /// <summary>
    /// Maps the range back to 0..1: with the default limits, a Fill of 0.7 gives (0.7 - 0.1) / 0.8
    /// = 0.75.
    /// </summary>
    public float ActualFill => (Fill - minFill) / (maxFill - minFill);

    /// <summary>Fill units per second.</summary>
    public float FillSpeed => fillTime > 0f ? MathF.Max(0.01f, (maxFill - minFill) / fillTime) : 0.01f;

    protected override void Awake() => Fill = minFill;

    public void UpdateFill(float factor, bool immediately)
    {
        // The factor is in the image's own fill units, not a share of the range: with the default
        // limits 0.5 stays 0.5 and 0 becomes 0.1.
        float target = Math.Clamp(factor, minFill, maxFill);
        if (immediately)
        {
            Fill = target;
            onFillEndEvent.Invoke(this);
            return;
        }
        isFilling = true;
        resultFill = target;
        startFill = Fill;
    }

    public bool IsFull() => FloatCompare.Approximately(Fill, maxFill);

    protected override void Update()
    {
        if (!isFilling) return;
        float step = FillSpeed * Time.UnscaledDeltaTime;
        // Clamping between start and target keeps a long frame from overshooting, whichever way
        // the bar moves.
        float low = MathF.Min(startFill, resultFill), high = MathF.Max(startFill, resultFill);
        float next = Fill + (resultFill >= Fill ? step : -step);
        Fill = Math.Clamp(next, low, high);
        if (FloatCompare.Approximately(Fill, resultFill))
        {
            isFilling = false;
            OnFillEnd?.Invoke(this);
            onFillEndEvent.Invoke(this);
        }
        // A fill that ends at the maximum raises this event too, after the two above.
        if (FloatCompare.Approximately(Fill, maxFill))
        {
            isFilling = false;
            OnFillMaxEnd?.Invoke(this);
        }
    }
}
