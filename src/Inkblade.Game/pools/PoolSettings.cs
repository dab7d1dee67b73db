namespace MLPoolManager;

/// <summary>
/// How a pool fills and trims itself: the idle count moves towards [<see cref="MinItems"/>, <see cref="Threshold"/>]
/// by one item per <see cref="Speed"/> seconds of real time.
/// </summary>
public sealed class PoolSettings
{
    public bool prewarm;
    public bool autoCreate = true;
    public bool autoEnableDisable = true;

    private int minItems;
    private int threshold;
    private float speed = 1f;
    private bool _debug;

    public PoolSettings() { }

    public PoolSettings(PoolSettings src)
    {
        ArgumentNullException.ThrowIfNull(src);
        prewarm = src.prewarm;
        autoCreate = src.autoCreate;
        autoEnableDisable = src.autoEnableDisable;
        MinItems = src.minItems;
        Threshold = src.threshold;
        Speed = src.speed;
        _debug = src._debug;
    }

    /// <summary>The idle count is raised towards this; never below 0.</summary>
    public int MinItems
    {
        get => minItems;
        set
        {
            int v = Math.Max(0, value);
            if (v == minItems) return;
            minItems = v;
            // Keep the trim limit from falling under the fill limit, or the two would fight.
            if (threshold < minItems) threshold = minItems;
        }
    }

    /// <summary>The idle count is lowered towards this; never below <see cref="MinItems"/>.</summary>
    public int Threshold
    {
        get => threshold;
        set
        {
            int v = Math.Max(minItems, value);
            if (v != threshold) threshold = v;
        }
    }

    /// <summary>Seconds of real time per maintenance step; 0 switches maintenance off.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            float v = Math.Max(0f, value);
            if (v != speed) speed = v;
        }
    }

    /// <summary>Write the pool's log lines.</summary>
    public bool Debug
    {
        get => _debug;
        set => _debug = value;
    }

    /// <summary>Applies the bounds again to the values as they stand (after designers edited them).</summary>
    public void OnValidate()
    {
        minItems = Math.Max(0, minItems);
        threshold = Math.Max(minItems, threshold);
        speed = Math.Max(0f, speed);
    }
}
