using Inkblade.Engine.Core;
using MTweens;

namespace CustomUI;

/// <summary>The cell at the end of the progress row, lit when the last level of the row is reached.</summary>
public sealed class BonusProgressCell : Component
{
    public Node? selectedIcon;
    public MTweenUIRotation? selectedAnimation;

    protected override void OnEnable()
    {
        selectedIcon.OrNull()?.SetActive(false);
        if (selectedAnimation.OrNull() is { } spin)
        {
            spin.Stop();
            spin.SetBeginState();
        }
    }

    public void Activate()
    {
        selectedIcon.OrNull()?.SetActive(true);
        selectedAnimation.OrNull()?.PlayForwardFromStart();
    }
}
