/*
 * Plays levels from the catalogue in a test host and checks what gates, a plate with a barrel,
 * wind and a hole do to the hero, the enemies and loose crates. Most tests call Open, which boots
 * a host at the named level and waits until it is ready, then Stroke, which turns floor points
 * into screen pixels and steps the host as the pointer moves. The outcome is awaited with
 * StepUntil under a time limit and read from the level's nodes and the PlayRecorder. One test
 * leaves the drawing to the Autoplayer, and the wind test kills its units directly. Whoever calls
 * Open owns the returned host and disposes it.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using Inkblade.Game.Objects;
using Inkblade.Game.Units;
using MTweens;

namespace Inkblade.Game.Tests.Autoplay;

/// <summary>The shipped levels of the level objects, played by hand through the pointer.</summary>
public class ObjectLevelTests
{
    /// <summary>
    /// Gives the level's number counted from 1. FindIndex returns -1 for an unknown name, so the
    /// result is then 0, which Open rejects. Both callers have a host alive while this reads the
    /// LevelManager.
    /// </summary>
    private static int Position(string name)
    {
        var levels = LevelManager.Instance.LevelsDataBase!.dataBase.Levels;
        return levels.FindIndex(d => d.AssetName == name) + 1;
    }

    /// <summary>
    /// Boots the named level and returns once it is Initialized and one more second has run. The
    /// host comes back undisposed, so the caller wraps it in a using block.
    /// </summary>
    private static (TestHost t, PlayRecorder recorder, BaseLevel level) Open(string name)
    {
        int position;
        // The start level is a constructor argument of the host, so a short-lived first host looks
        // the number up before the real one is made.
        using (new TestHost()) position = Position(name);
        Assert.True(position > 0, $"{name} is not in the catalogue");
        var t = new TestHost(startLevel: position);
        // Installed before Boot so that it is in place when the first attempt starts.
        var recorder = PlayRecorder.Install();
        t.Host.Boot();
        Assert.True(t.Host.StepUntil(() => GameManager.InstanceIfExist?.CurrentLevel.Value?.CurrentState.Value == BaseLevel.State.Initialized, 5f));
        t.Host.StepSeconds(1f);
        var level = GameManager.InstanceIfExist!.CurrentLevel.Value!;
        // Proves that the catalogue number led to the level that was asked for.
        Assert.Equal(name, level.Node.Name);
        return (t, recorder, level);
    }

    /// <summary>Drags the finger over these floor points (a point every quarter unit), then lifts it.</summary>
    private static void Stroke(TestHost t, BaseLevel level, IReadOnlyList<Vector2> floor, bool lift = true)
    {
        var camera = level.CameraBehaviour!.MainCamera!;
        // A floor point holds world x and z, so its Y goes into the z of a point at height 0. The
        // camera is asked anew for each point, so the pixels stay right if the view moves during
        // the stroke.
        Vector2 Px(Vector2 p)
        {
            var s = camera.WorldToScreenPoint(new Vector3(p.X, 0f, p.Y));
            return new Vector2(s.X, s.Y);
        }
        // The press gets a step of its own before the first move.
        t.Host.Pointer.Down(Px(floor[0]));
        t.Host.Step();
        for (int i = 1; i < floor.Count; i++)
        {
            var from = floor[i - 1];
            // The count is cut down to a whole number, so 1.1 units give 4 moves of 0.275. The
            // lower bound of 1 keeps a very short or empty leg from dividing by zero below.
            int steps = Math.Max(1, (int)(Vector2.Distance(from, floor[i]) / 0.25f));
            for (int k = 1; k <= steps; k++)
            {
                // k runs up to steps, so the last move of a leg lands exactly on its corner point.
                t.Host.Pointer.Move(Px(Vector2.Lerp(from, floor[i], k / (float)steps)));
                t.Host.Step();
            }
        }
        // With lift false the finger stays down, so the drawn path can be inspected before the
        // hero runs. The caller then has to raise the pointer itself.
        if (!lift) return;
        t.Host.Pointer.Up();
        t.Host.Step();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void APathDrawnIntoAGateGoesOnOutOfItsPairAndTheHeroJumpsWithIt()
    {
        var (t, recorder, level) = Open("Portals");
        using (t)
        {
            var gates = level.Node.GetComponentsInChildren<PortalGate>();
            // Single also checks the layout: it throws unless exactly one gate lies at negative z.
            var a = gates.Single(g => g.Node.Position.Z < 0);
            var b = a.targetGate!;
            Assert.Same(a, b.targetGate);
            var hero = level.Character!;
            // Past the mouth the finger draws where the pair carries the path: aim at the enemies in the yard
            // through the pair's mapping turned back.
            Matrix4x4.Invert(a.PassMatrix, out var back);
            // PassMatrix carries a point at A to its place at B. The inverse takes a spot in the
            // yard back to where the finger must draw for the path to land there.
            Vector2 Through(Vector3 world) => Flat(Vector3.Transform(world, back));
            var enemies = level.Enemies.Select(e => e.GetPosition()).OrderBy(p => p.X).ToList();
            // The entry side lies against the gate's Forward, the exit side along it, hence the
            // minus here and the plus for B below.
            var mouth = a.Node.Position - a.Node.Forward * 1.2f;
            var stroke = new List<Vector2> { Flat(hero.Node.Position) + new Vector2(0, 0.5f), Flat(mouth) };
            stroke.Add(Through(b.Node.Position + b.Node.Forward * 1.2f));
            foreach (var e in enemies) stroke.Add(Through(e));
            Stroke(t, level, stroke, lift: false);

            // One break: the path enters A's mouth and goes on from B's far face, and so does its ribbon.
            var floor = level.Node.GetComponentInChildren<DrawingFloor>()!;
            var spline = floor.Spline!;
            Assert.Equal(1, spline.BreakCount);
            // Segment i - 1 joins points i - 1 and i, so this finds the first point on the far
            // side of the break.
            int first = Enumerable.Range(1, spline.PointCount - 1).First(i => spline.IsBreakSegment(i - 1));
            var exitFace = b.Node.Position + b.Node.Forward * (b.Depth * 0.5f);
            Assert.True(Vector3.Distance(exitFace, spline.GetPoint(first)) < 0.4f, $"path goes on at {spline.GetPoint(first)}");
            var ribbon = floor.generator!.GetMesh();
            bool InYard(Vector3 p) => p.Z > 2.5f && p.Z < 9.5f && MathF.Abs(p.X) < 4.7f;
            // Vertices past VertexCount are left out, as they are not part of the current ribbon.
            Assert.Contains(ribbon.Vertices.Take(ribbon.VertexCount), InYard);

            t.Host.Pointer.Up();
            var last = hero.Node.Position;
            float longest = 0f;
            bool trailAcross = false;
            var trail = hero.GetComponent<MainCharacterSwordTrail>()!.Line!;
            // The condition doubles as a probe: at each check it records the longest move and
            // looks over the trail before it tests for the finish.
            Assert.True(t.Host.StepUntil(() =>
            {
                var now = hero.Node.Position;
                float step = Vector3.Distance(now, last);
                if (step > longest) longest = step;
                last = now;
                // After the jump no part of the blade's trail reaches back to the gate it went in at.
                if (InYard(now))
                    for (int i = 0; i < trail.PositionCount; i++)
                        if (trail.GetPosition(i).Z < 1.5f) trailAcross = true;
                return level.CurrentState.Value == BaseLevel.State.Finish;
            }, 10f), $"level is {level.CurrentState.Value}, {level.Enemies.Count} enemies left");
            // The gates lie far apart, so the passage shows up as one move of more than 5 units
            // between two checks.
            Assert.True(longest > 5f, $"the hero never jumped (longest step {longest})");
            Assert.False(trailAcross);
            Assert.Equal(1, recorder.Attempts);
        }
    }

    [Theory]
    [InlineData("Portals")]         // the only way into the yard
    [InlineData("PortalShortcut")]  // shorter than round the end of the wall
    public void TheBuiltInPlayerDrawsThroughTheGatesAndWins(string name)
    {
        int position;
        using (new TestHost()) position = Position(name);
        // The host and the player both get seed 3, so the run can be repeated.
        using var t = new TestHost(configure: o => o.Seed = 3, startLevel: position);
        var recorder = PlayRecorder.Install();
        var player = Autoplayer.Install(3);
        t.Host.Boot();
        bool through = false;
        Assert.True(t.Host.StepUntil(() =>
        {
            var floor = GameManager.InstanceIfExist?.CurrentLevel.Value.OrNull()?.Node.GetComponentInChildren<DrawingFloor>();
            // A latch: once a stroke with a break has been seen it stays true, even if later
            // strokes have none. Before a level or its floor exists the count is null, which
            // compares as false.
            if (floor?.Spline?.BreakCount > 0) through = true;
            return recorder.LevelsWon > 0;
        }, 30f), $"{name} not won");
        Assert.True(through, "no stroke went through a gate");
        Assert.Equal(name, recorder.Levels[0].Name);
        Assert.Equal(1, recorder.Levels[0].Attempts);
    }

    [Fact]
    public void StepOnThePlateAndTheBarrelInThePenGoesOffTheLevelIsWonWithoutTouchingThePen()
    {
        var (t, recorder, level) = Open("SnapZone");
        using (t)
        {
            var zone = level.Node.GetComponentInChildren<SnapZone>()!;
            var barrel = level.Node.GetComponentInChildren<ExplosiveObject>()!;
            // The pen is told apart by position, x above 1.5 and z above 4. The count of 2 below
            // guards this rule against a changed layout.
            var penned = level.Enemies.Where(e => e.GetPosition().X > 1.5f && e.GetPosition().Z > 4f).ToList();
            var free = level.Enemies.Except(penned).Select(e => Flat(e.GetPosition())).ToList();
            Assert.Equal(2, penned.Count);
            var hero = Flat(level.Character!.Node.Position);
            // Starts half a unit ahead of the hero, runs up the middle, and ends 1.2 units past
            // the first enemy outside the pen so that he is cut through.
            Stroke(t, level, [hero + new Vector2(0, 0.5f), new Vector2(0, -4.2f), new Vector2(0, -2f), free[0], free[0] + new Vector2(0, 1.2f)]);
            // The waits follow the chain of cause and effect, plate, barrel, then deaths, so a
            // failure shows which link broke.
            Assert.True(t.Host.StepUntil(() => zone.CurrentCustomState == MTweenState.PlayedForward, 2f), "the plate did not light");
            Assert.True(t.Host.StepUntil(() => barrel.IsActivated.Value, 1f));
            Assert.True(t.Host.StepUntil(() => penned.All(e => e.IsKilled), 8f), "the blast left the pen standing");
            Assert.True(barrel.IsExploded);
            // One guard is left in the open: cut him and the level is won.
            Assert.True(t.Host.StepUntil(() => level.CurrentState.Value == BaseLevel.State.Initialized
                && level.Character!.CurrentState.Value == CharacterState.CharacterStateStanding, 5f));
            // Enemies killed by the first stroke or the blast are inactive by now. If nobody is
            // left, the second stroke is skipped.
            var rest = level.Enemies.Where(e => e.IsActive()).Select(e => Flat(e.GetPosition())).ToList();
            if (rest.Count > 0)
            {
                var at = Flat(level.Character!.Node.Position);
                // Goes from half a unit in front of the hero to 1.2 units behind the guard, along
                // the straight line between them.
                Stroke(t, level, [at + Vector2.Normalize(rest[0] - at) * 0.5f, rest[0], rest[0] + Vector2.Normalize(rest[0] - at) * 1.2f]);
            }
            Assert.True(t.Host.StepUntil(() => level.CurrentState.Value == BaseLevel.State.Finish, 8f), $"level is {level.CurrentState.Value}");
            // One attempt and no deaths: the win came without a restart.
            Assert.Equal((1, 0), (recorder.Attempts, recorder.Deaths));
        }
    }

    [Fact]
    public void TheWindCarriesOffTheBodiesOfEnemiesCutDownInItAndNoOthers()
    {
        var (t, _, level) = Open("Wind");
        using (t)
        {
            var wind = level.Node.GetComponentInChildren<WindCube>()!;
            var zone = wind.Node.GetComponent<BoxCollider>()!.Bounds;
            // Tests a point one unit above the unit's position, so that a zone hanging just over
            // the floor still counts as holding it.
            var inWind = level.Enemies.First(e => zone.Contains(e.GetPosition() + Vector3.UnitY));
            var calm = level.Enemies.First(e => !zone.Contains(e.GetPosition() + Vector3.UnitY));
            Body(inWind, out var windHips);
            Body(calm, out var calmHips);
            // The start positions are taken before the kills, since the bodies may move from then
            // on.
            var windStart = windHips.Node.Position;
            var calmStart = calmHips.Node.Position;
            // Both are killed with the same arguments, so the difference in drift comes from where
            // they stand.
            inWind.Kill(Vector3.Zero, true);
            calm.Kill(Vector3.Zero, true);
            t.Host.StepSeconds(1.5f);
            float carried = windHips.Node.Position.X - windStart.X;
            float drift = calmHips.Node.Position.X - calmStart.X;
            // The carried body must move towards positive x, while the calm one may slide up to
            // half a unit either way.
            Assert.True(carried > 1.5f, $"carried {carried}");
            Assert.True(MathF.Abs(drift) < 0.5f, $"calm body drifted {drift}");
        }
    }

    /// <summary>
    /// Takes the first Rigidbody found under the unit as the one whose position stands for the
    /// whole body.
    /// </summary>
    private static void Body(SimpleUnit unit, out Rigidbody hips) => hips = unit.Node.GetComponentsInChildren<Rigidbody>()[0];

    [Fact]
    public void ACrateKnockedIntoTheHoleDropsThroughTheFloor()
    {
        var (t, recorder, level) = Open("Hole");
        using (t)
        {
            var hole = level.Node.GetComponentInChildren<HoleTrigger>()!;
            var fell = new List<Node>();
            // Subscribed before the stroke so that no early fall is missed.
            hole.onObjectStartFalling.AddListener(fell.Add);
            var crates = level.Node.GetComponentsInChildren<Rigidbody>().Where(b => b.Node.Name == "LooseCrate").ToList();
            Assert.Equal(2, crates.Count);
            // Up past the crates on their left: the blow throws them to the right, over the hole.
            var near = crates.Min(c => c.Node.Position.X) - 1.4f;
            var hero = Flat(level.Character!.Node.Position);
            Stroke(t, level, [hero + new Vector2(0, 0.5f), new Vector2(near, -1.5f), new Vector2(near, 3.4f)]);
            // Two stages: first the trigger reports an object starting to fall, then a crate must
            // really sink below the floor, to y under -2.
            Assert.True(t.Host.StepUntil(() => fell.Count > 0, 6f), $"crates at {string.Join(", ", crates.Select(c => c.Node.Position))}");
            Assert.True(t.Host.StepUntil(() => crates.Any(c => c.Node.Position.Y < -2f), 4f), $"crates at {string.Join(", ", crates.Select(c => c.Node.Position + " " + c.Node.Layer))}");
            Assert.Equal(0, recorder.Restarts);
        }
    }
}
