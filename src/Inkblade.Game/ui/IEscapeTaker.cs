namespace CustomUI;

/// <summary>A page that wants Escape for itself this frame (to close a dialog, to drop a tool) before the pause menu gets it.</summary>
public interface IEscapeTaker
{
    bool TakesEscape { get; }
}
