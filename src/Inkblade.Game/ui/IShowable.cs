namespace CustomUI;

/// <summary>A part of a screen that appears and disappears on its own.</summary>
public interface IShowable
{
    void Show(Action? callback = null);
    void Hide(Action? callback = null);
    void HideImmediately(Action? callback = null);
}
