namespace CustomUI;

/// <summary>The showing screen and the callbacks it was shown with.</summary>
public sealed class ActualScreenWrapper
{
    public Screen? screen;
    public Action<Screen>? onShowStart;
    public Action<Screen>? onShowComplete;
    public Action<Screen>? onHideStart;
    public Action<Screen>? onHideComplete;
}
