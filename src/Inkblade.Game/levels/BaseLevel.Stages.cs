using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Game.Control;
using Inkblade.Game.Debugging;
using Inkblade.Game.Units;

namespace Inkblade.Game.Levels;

// Stages, the character stopping, the enemies' shots and the finisher.
public partial class BaseLevel
{
    protected void SetupNewStage()
    {
        var stage = CurrentStage;
        if (stage is null) return;
        if (currentStageIndex > 0)
        {
            cameraBehaviour?.StartFollowingTarget(null);
            var destination = stage.stageCameraPosition.IsAlive() ? stage.stageCameraPosition.Position : Node.Position;
            if (cameraBehaviour.IsAlive()) cameraBehaviour.MoveToDestination(destination, _enterStageAfterFlight);
            else EnterStageAfterFlight();
            return;
        }
        MakeStageCurrent(stage);
        StartingActions();
        HandOverEdges(stage);
    }

    private void EnterStageAfterFlight()
    {
        var stage = CurrentStage;
        if (stage is null || !IsAlive()) return;
        MakeStageCurrent(stage);
        if (character.IsAlive())
        {
            if (stage.stageCharacterStart.IsAlive()) character.Node.Position = stage.stageCharacterStart.Position;
            var finish = stage.stageCharacterFinish.IsAlive() ? stage.stageCharacterFinish.Position : character.Node.Position;
            character.RunToDestination(finish, CharacterState.CharacterStateIdle);
        }
        HandOverEdges(stage);
        StartingActions();
    }

    private bool IsAlive() => !IsDestroyed;

    private void MakeStageCurrent(BaseLevelStage stage)
    {
        _enemies = stage.stageEnemies;
        _hostages = stage.stageHostages;
        _aimingEnemies.EnsureCapacity(_enemies.Count);
        InitializeUnits(_enemies);
        InitializeUnits(_hostages);
    }

    private void HandOverEdges(BaseLevelStage stage)
    {
        // A stage without edges keeps the camera's previous ones.
        if (!IsNewCameraMode && stage.edgeCameraPosition is not null)
            cameraBehaviour?.SetCameraEdgePosition(stage.edgeCameraPosition);
    }

    // ---------------------------------------------------------------- the character stops

    private void OnCharacterStopped()
    {
        ResetDrawingFloor();
        if (_enemies.Count > 0)
        {
            CurrentState.Value = State.Initialized;
            AimAndStartDeathTimer();
            return;
        }

        currentStageIndex++;
        if (currentStageIndex < currentStages.Count)
        {
            SetupNewStage();
            return;
        }
        foreach (var hostage in _hostages) hostage.ShowHappyEmotion();
        if (isFinisherPlaying.Value) _runAwayAfterFinisher = true;
        else character?.RunAway();
    }

    private void AimAndStartDeathTimer()
    {
        _aimingEnemies.Clear();
        var point = CharacterPosition;
        foreach (var enemy in _enemies)
            if (enemy.AimAtPoint(point)) _aimingEnemies.Add(enemy);
        character?.StartIdle();
        _deathTimer.Start(RemoteGameConfig.Current.delayBeforeEnemyShot, ClockKind.Unscaled);
    }

    private void OnFinisherPlayingChanged(bool playing)
    {
        if (playing || !_runAwayAfterFinisher) return;
        _runAwayAfterFinisher = false;
        character?.RunAway();
    }

    private void EnemiesShoot()
    {
        _deathTimer.Stop();
        foreach (var hostage in _hostages) hostage.ShowSadEmotion();
        // An enemy that fell since the stop (a barrel blast) is out of play and fires at nobody.
        for (int i = _aimingEnemies.Count - 1; i >= 0; i--)
            if (!_aimingEnemies[i].IsActive() || !_enemies.Contains(_aimingEnemies[i])) _aimingEnemies.RemoveAt(i);
        if (_aimingEnemies.Count == 0 || !character.IsAlive()) return;

        int index = GameRandom.Range(0, _aimingEnemies.Count);
        var shooter = _aimingEnemies[index];
        _aimingEnemies.RemoveAt(index);
        var target = character.Node.Position;
        shooter.Shot(target, 0f);
        character.Death(target - shooter.GetPosition());

        float otherDelay = GameSettings.Instance.DelayBeforeOtherEnemiesShot;
        foreach (var enemy in _aimingEnemies) enemy.Shot(target, GameRandom.Range(1f, 2f) * otherDelay);
        _aimingEnemies.Clear();
    }

    // ---------------------------------------------------------------- enemy deaths and the finisher

    public virtual void EnemyDied(SimpleEnemy enemy)
    {
        // An enemy that is not in play (another stage's, or reported twice) ends nothing.
        _aimingEnemies.Remove(enemy);
        if (!_enemies.Remove(enemy) || _enemies.Count > 0) return;
        // A blast that killed the hero took the last of them too: the attempt is lost and restarts, not won.
        if (character.IsAlive() && !character.IsAlive) return;

        // The last one fell while the hero stood (a blast during the enemies' aim): the stage ends as after a
        // cut, with no shot to come and no new stroke to start.
        _finisherAfterStop = character.IsAlive() && character.IsAlive
            && character.CurrentState.Value != CharacterState.CharacterStateRunning;
        if (_finisherAfterStop)
        {
            StopDeathTimer();
            if (CurrentState.Value == State.Initialized) CurrentState.Value = State.GamePlay;
        }

        int count = currentStages.Count;
        bool last = currentStageIndex + 1 >= count;
        isFinisherPlaying.Value = true;

        if (character.IsAlive()) cameraBehaviour?.StartFollowingTarget(character.Node);
        cameraBehaviour?.RunFinisherAnimations(last, enemy.GetPosition() + new System.Numerics.Vector3(0f, SimpleUnit.CutHeight, 0f));
        character?.SetAnimatorScaled(true);
        character?.PlayQuickAttack();
        RequestTimeScale(FinisherTimeScalePriority, GameSettings.Instance.FinisherTimeScale, 0f);

        float duration = cameraBehaviour.IsAlive() ? cameraBehaviour.GetZoomDuration(last) : 0f;
        _finisherTimer.Start(duration, ClockKind.Unscaled);
    }

    private void EndFinisher()
    {
        isFinisherPlaying.Value = false;
        character?.SetAnimatorScaled(false);
        RequestTimeScale(FinisherTimeScalePriority, DebugOptions.Current.NormalTimeScale, GameSettings.Instance.FinisherUnslowDuration);
        if (_finisherAfterStop)
        {
            // A standing hero has no run to slow down, so no new stop would come to move the level on.
            _finisherAfterStop = false;
            OnCharacterStopped();
            return;
        }
        character?.StopMovementSlowly();
    }
}
