using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using MLPoolManager;
using R3;

namespace CustomUI;

/// <summary>
/// When a level is won, the gems taken in it leave the hero as a few gem icons and fly into the shared counter
/// through the interface's flight (<see cref="UICameraController"/>); each adds its share to the total as it lands.
/// </summary>
public sealed class WonGemsFlight : Component
{
    /// <summary>The flying icon, taken from its pool.</summary>
    public Template? iconTemplate;
    public int maxIcons = 5;
    /// <summary>Real seconds between two icons leaving.</summary>
    public float launchInterval = 0.07f;
    /// <summary>Above the hero's feet, where the icons start.</summary>
    public float launchHeight = 1.2f;
    /// <summary>How far apart round that point they start.</summary>
    public float spreadRadius = 0.35f;
    public UICameraController? cameraController;

    private readonly List<Node> _icons = new();
    private readonly List<int> _shares = new();
    private IDisposable? _levelSubscription, _stateSubscription;
    private BaseLevel? _level;
    private Action<Node>? _onLanded;

    /// <summary>Icons on their way (the list is reused).</summary>
    public IReadOnlyList<Node> IconsInAir => _icons;

    private static CoinsCounterShared? Counter =>
        GUIManager.Instance?.ScreenManager?.UiSharedObjects.OrNull()?.CoinsCounterShared;

    protected override void Start()
    {
        cameraController ??= GetComponent<UICameraController>();
        _onLanded = Landed;
        if (iconTemplate is not null) PoolManager.Instance?.GetTemplatePool(iconTemplate)?.Prewarm(maxIcons);
        var manager = GameManager.InstanceIfExist;
        if (manager is not null)
            _levelSubscription = manager.CurrentLevel.Subscribe(this, static (level, f) => f.OnLevel(level)).AddTo(this);
    }

    private void OnLevel(BaseLevel? level)
    {
        // The next level shows the stored total, which has these gems in it already.
        CancelFlights();
        _stateSubscription?.Dispose();
        _stateSubscription = null;
        _level = level.OrNull();
        if (_level is not null)
            _stateSubscription = _level.CurrentState.Subscribe(this, static (state, f) => f.OnLevelState(state));
    }

    private void OnLevelState(BaseLevel.State state)
    {
        if (state == BaseLevel.State.Finish) BringGemsIn();
    }

    private void BringGemsIn()
    {
        var level = _level;
        var counter = Counter;
        if (level is null || counter is null) return;
        int gems = level.CollectedGems.Value;
        if (gems <= 0) return;
        CancelFlights();

        var engine = cameraController.OrNull()?.CollectableEngine;
        var hero = level.Character.OrNull();
        if (engine is null || hero is null || iconTemplate is null || maxIcons < 1)
        {
            counter.Bank(gems);
            return;
        }
        int icons = Math.Min(gems, maxIcons);
        var origin = hero.Node.Position + new Vector3(0f, launchHeight, 0f);
        for (int i = 0; i < icons; i++)
        {
            int share = gems / icons + (i < gems % icons ? 1 : 0);
            var icon = ObjectCreator.CreateObject(iconTemplate, Node, true, false);
            if (icon is null)
            {
                counter.Bank(share);
                continue;
            }
            // A small ring round the hero's chest, so the icons leave as a handful rather than one clump.
            float angle = i * 2.39996f;
            float radius = spreadRadius * MathF.Sqrt((i + 0.5f) / icons);
            icon.Position = origin + new Vector3(MathF.Cos(angle) * radius, 0.15f * i, MathF.Sin(angle) * radius);
            icon.LocalRotation = Quaternion.Identity;
            icon.LocalScale = Vector3.One;
            _icons.Add(icon);
            _shares.Add(share);
            engine.Launch(icon, i * launchInterval, (i * 0.618034f) % 1f, _onLanded);
        }
    }

    private void Landed(Node icon)
    {
        int index = _icons.IndexOf(icon);
        if (index < 0) return;
        int share = _shares[index];
        _icons.RemoveAt(index);
        _shares.RemoveAt(index);
        Counter?.Bank(share);
        icon.ReturnToPoolOrDestroy();
    }

    private void CancelFlights()
    {
        if (_icons.Count == 0) return;
        cameraController.OrNull()?.CollectableEngine.CancelLaunched();
        for (int i = 0; i < _icons.Count; i++) _icons[i].ReturnToPoolOrDestroy();
        _icons.Clear();
        _shares.Clear();
    }

    protected override void OnDestroy()
    {
        _stateSubscription?.Dispose();
        _levelSubscription?.Dispose();
    }
}
