using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Game.Control;
using R3;

namespace Inkblade.Game.Dots;

// The pointer on the chain, the warning a wrong setup gives, and sending the hero.
public partial class DotsController
{
    private const float FlashDuration = 0.6f;
    private const float FlashPulses = 3f;

    /// <summary>How far from a dot's centre, on the floor, a press still takes it.</summary>
    public float pickRadius = 1.2f;

    private int _dragPointer = -1;
    private Dot? _dragged;
    private IDisposable? _flash;
    private float _flashTime;

    /// <summary>The dot held by a pointer, if any.</summary>
    public Dot? DraggedDot => _dragged.IsAlive() ? _dragged : null;

    /// <summary>The dot nearest to where the ray meets the floor at its height, within <see cref="pickRadius"/>.</summary>
    public Dot? DotUnder(Ray ray)
    {
        Dot? best = null;
        float bestDistance = pickRadius;
        foreach (var dot in dots)
        {
            if (!dot.IsAlive()) continue;
            var p = dot.Position;
            float denom = ray.Direction.Y;
            if (MathF.Abs(denom) < 1e-6f) continue;
            float t = (p.Y - ray.Origin.Y) / denom;
            if (t <= 0f) continue;
            var at = ray.GetPoint(t);
            float d = MathF.Sqrt((at.X - p.X) * (at.X - p.X) + (at.Z - p.Z) * (at.Z - p.Z));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = dot;
            }
        }
        return best;
    }

    /// <summary>A press: takes the dot under it, if the chain still takes drags and no other pointer holds one.</summary>
    public bool PointerDown(int pointerId, Ray ray)
    {
        if (_isUsed || DraggedDot is not null) return false;
        var dot = DotUnder(ray);
        if (dot is null) return false;
        _dragPointer = pointerId;
        _dragged = dot;
        dot.OnStartDrag(ray);
        return true;
    }

    public void PointerMove(int pointerId, Ray ray)
    {
        if (pointerId != _dragPointer) return;
        DraggedDot?.OnDrag(ray);
    }

    /// <summary>A release ends the drag wherever it is; the dot itself refuses to leave the floor.</summary>
    public void PointerUp(int pointerId, Ray ray)
    {
        if (pointerId != _dragPointer) return;
        var dot = DraggedDot;
        _dragged = null;
        _dragPointer = -1;
        dot?.OnEndDrag(ray);
    }

    /// <summary>
    /// Sends the hero along the route of the chain. Refused (the crossing lines flash instead) unless the chain is
    /// ready to run.
    /// </summary>
    public bool TrySendCharacter(MainCharacter hero)
    {
        if (!IsReadyToRun)
        {
            ShowWrongSetup();
            return false;
        }
        // A drag still in progress ends here: the chain is about to be used up.
        var held = DraggedDot;
        _dragged = null;
        _dragPointer = -1;
        if (held is not null)
        {
            held.IsMoving.Value = false;
            OnDragEvent(held, false);
        }
        var route = CreatePositionsList();
        var runner = _routeRunner.OrNull() ?? (_routeRunner = new Node("Route", Node).AddComponent<DotsRouteRunner>());
        runner.Run(hero, route);
        return true;
    }

    /// <summary>The lines through walls pulse, so a press of the run button that cannot start is answered.</summary>
    public void ShowWrongSetup()
    {
        if (intersectedPairs.Count == 0) return;
        _flashTime = 0f;
        _flash ??= GameObservable.EveryUpdate().Subscribe(this, static (_, c) => c.FlashStep()).AddTo(this);
    }

    private void FlashStep()
    {
        _flashTime += Time.UnscaledDeltaTime;
        bool done = _flashTime >= FlashDuration;
        float pulse = done ? 0f : MathF.Abs(MathF.Sin(_flashTime / FlashDuration * FlashPulses * MathF.PI));
        // Every line, not only the crossing ones: one may have been dragged clear while it pulsed.
        for (int i = 0; i < _ownedPairs.Count; i++)
        {
            var pair = _ownedPairs[i];
            pair.SetFlash(pair.CurrentState == LineState.LineStateIntersection ? pulse : 0f);
        }
        if (!done) return;
        _flash?.Dispose();
        _flash = null;
    }
}
