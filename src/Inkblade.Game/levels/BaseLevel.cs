using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Game.Control;
using Inkblade.Game.Units;

namespace Inkblade.Game.Levels;

/// <summary>The referee of play, at the root of every level template.</summary>
public class BaseLevel : Component, IEnemyController
{
    public enum State
    {
        None = 0,
        Initialized = 1,
        GamePlay = 2,
        Fail = 3,
        Finish = 4,
    }

    public List<BaseLevelStage> currentStages = new();
    public MainCharacter? character;
    public CameraBehaviour? cameraBehaviour;
    public bool withTutorial;
    public List<Node> tutorialPoints = new();
    public float levelStartCameraDelay;

    public ObservableValue<State> CurrentState { get; } = new(State.None);
    public ObservableValue<bool> TutorialCompleted { get; } = new(false);

    public MainCharacter? Character => character;
    public CameraBehaviour? CameraBehaviour => cameraBehaviour;
    public bool WithTutorial => withTutorial;
    public List<Node> TutorialPoints => tutorialPoints;

    public virtual void EnemyDied(SimpleEnemy enemy) { }

    public virtual void InitializeLevel() => CurrentState.Value = State.Initialized;

    public virtual void StartLevel() { }

    public void PlayButton() { }

    public void AddStage(BaseLevelStage stage) => currentStages.Add(stage);
}
