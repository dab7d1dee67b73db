using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;

namespace Inkblade.Game.Levels;

/// <summary>
/// The component at the root of every level template. This is the part the game flow talks to: the state it
/// watches and the two calls that begin play.
/// </summary>
public class BaseLevel : Component
{
    public enum State
    {
        None = 0,
        Initialized = 1,
        GamePlay = 2,
        Fail = 3,
        Finish = 4,
    }

    public ObservableValue<State> CurrentState { get; } = new(State.None);

    public virtual void InitializeLevel() => CurrentState.Value = State.Initialized;

    public virtual void StartLevel() { }
}
