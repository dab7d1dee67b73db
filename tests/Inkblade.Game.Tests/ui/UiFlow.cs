using CustomUI;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Ui;

/// <summary>The shipped interface and the real game flow on the shipped catalogue, as the main scene starts them.</summary>
public sealed class UiFlow
{
    public required TestHost T { get; init; }
    public required GUIManager Gui { get; init; }
    public required GameManager Game { get; init; }

    public ScreenManager Screens => Gui.ScreenManager!;
    public BaseLevel Level => Game.CurrentLevel.Value!;

    public static UiFlow Start(TestHost t, int storedLevel = 0)
    {
        CustomPrefs.SetInt(StatisticsManager.LevelNumberKey, storedLevel);
        var gui = Template.Load("Templates/UI/GUIManager").Instantiate().GetComponent<GUIManager>()!;
        var game = new Node("GameManager").AddComponent<GameManager>();
        Assert.True(t.Host.StepUntil(() => game.CurrentLevel.Value is not null, 1f));
        t.Host.StepSeconds(0.5f);
        return new UiFlow { T = t, Gui = gui, Game = game };
    }

    public T Showing<T>() where T : class => Assert.IsAssignableFrom<T>(Screens.ActualScreen);

    /// <summary>Presses and releases the pointer at the middle of the element, through the event system.</summary>
    public void Tap(Component element)
    {
        var at = element.RectTransform().ScreenRect.Center;
        T.Host.Pointer.Down(at);
        T.Host.Step();
        T.Host.Pointer.Up(at);
        T.Host.Step();
    }

    public int LogCount(string text) => T.Host.Log.Lines.Count(l => l.Text == text);

    /// <summary>Wins the current level the way the level reports it, then waits for the result screen to settle.</summary>
    public void WinLevel()
    {
        Level.CurrentState.Value = BaseLevel.State.GamePlay;
        Level.CurrentState.Value = BaseLevel.State.Finish;
        Assert.True(T.Host.StepUntil(() => Screens.ActualScreen is ResultScreen, 2f));
        T.Host.StepSeconds(1.6f);
    }
}
