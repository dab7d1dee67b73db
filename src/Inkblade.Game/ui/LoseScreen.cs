using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;

namespace CustomUI;

/// <summary>Offers to play the failed level again, or to go back to it as it stands.</summary>
public class LoseScreen : Screen
{
    public Button? continueButton;
    public Button? restartButton;

    private bool _actionTaken;

    protected override void Awake()
    {
        restartButton.OrNull()?.OnClick.AddListener(Restart);
        continueButton.OrNull()?.OnClick.AddListener(Continue);
    }

    // Both buttons stay live while the screen hides; the first press decides.
    private void Restart()
    {
        if (_actionTaken) return;
        _actionTaken = true;
        GUIManager.Instance?.ScreenManager?.ShowScreen(ScreenType.GameScreen);
        GameManager.Instance?.CreateLevel(false);
    }

    private void Continue()
    {
        if (_actionTaken) return;
        _actionTaken = true;
        GUIManager.Instance?.ScreenManager?.ShowScreen(ScreenType.GameScreen);
    }

    protected override void OnDestroy()
    {
        restartButton.OrNull()?.OnClick.RemoveAllListeners();
        continueButton.OrNull()?.OnClick.RemoveAllListeners();
    }
}
