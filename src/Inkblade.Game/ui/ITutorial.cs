namespace CustomUI;

/// <summary>A hint that can be asked to appear or leave.</summary>
public interface ITutorial
{
    void Show(Action? callback = null);
    void Hide(Action? callback = null);
}
