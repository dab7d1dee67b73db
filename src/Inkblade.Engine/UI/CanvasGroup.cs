namespace Inkblade.Engine.UI;

/// <summary>Alpha, interactivity and pointer blocking for a whole subtree; nested groups multiply.</summary>
public sealed class CanvasGroup : Core.Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False turns off buttons and other controls below.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer through everything below to whatever lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True stops groups above from affecting this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}
