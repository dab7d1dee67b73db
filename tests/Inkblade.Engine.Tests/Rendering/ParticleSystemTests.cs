/*
 * Checks ParticleSystem emission, lifetimes, storage, clocks and the quads it builds. Most tests
 * start from Burst, which activates a configured node so that the particles are out before the
 * test's first step. Simulate then moves one system by a given time, while host.StepSeconds drives
 * the systems through the engine clock. Build writes the live particles into a dynamic Mesh for a
 * given view.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.Testing;
using Inkblade.Engine.Tests;

namespace Inkblade.Engine.Tests.Drawing;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, and one test here
/// measures allocated bytes.
/// </summary>
[Collection(MeasuredAllocation.Name)]
public class ParticleSystemTests
{
    private static ParticleSystem Burst(int count, float lifetime, bool loop = false)
    {
        // The node starts inactive because activation begins playback. Settings made after
        // SetActive would come too late for the burst at time 0.
        var node = new Node("fx", active: false);
        var ps = node.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.Looping = loop;
        ps.Duration = 1f;
        ps.MinLifetime = ps.MaxLifetime = lifetime;
        ps.Bursts = [new ParticleBurst(0f, count)];
        node.SetActive(true);
        return ps;
    }

    [Fact]
    public void BurstEmitsOnPlayAndParticlesDieAtTheirLifetime()
    {
        using var host = new HeadlessHost(new HostOptions());
        var ps = Burst(12, lifetime: 0.5f);
        Assert.Equal(12, ps.ParticleCount);
        ps.Simulate(0.45f);
        Assert.Equal(12, ps.ParticleCount);
        // Brings the age to 0.55 s, just past the 0.5 s lifetime.
        ps.Simulate(0.1f);
        Assert.Equal(0, ps.ParticleCount);
        // The particles are gone already, but the system's own duration is 1 s. This step carries
        // its clock past that, after which it is no longer alive.
        ps.Simulate(1f);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void StorageGrowsWithTheParticlesAndStopsAtTheCap()
    {
        using var host = new HeadlessHost(new HostOptions());
        // A small one-shot burst sizes its storage to the burst, not to the cap.
        var node = new Node("fx", active: false);
        var burst = node.AddComponent<ParticleSystem>();
        burst.MaxParticles = 500;
        burst.EmissionRate = 0f;
        burst.Looping = false;
        // Keeps activation from playing, so the burst and its storage fall between the two
        // allocation readings.
        burst.PlayOnAwake = false;
        burst.Bursts = [new ParticleBurst(0f, 18)];
        node.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        burst.Play();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(18, burst.ParticleCount);
        // At most 2048 bytes for 18 particles. Storage for the full cap of 500 would have only
        // about 4 bytes per particle in that space, so sizing to the cap fails here.
        Assert.InRange(bytes, 1, 2048);

        // A steady stream grows past the first storage and still stops at the cap.
        var stream = new Node("stream").AddComponent<ParticleSystem>();
        stream.MaxParticles = 70;
        stream.EmissionRate = 600f;
        stream.MinLifetime = stream.MaxLifetime = 10f;
        // 600 per second for 0.05 s gives 30, and the 10 s lifetime means none die during the
        // test.
        stream.Simulate(0.05f);
        Assert.Equal(30, stream.ParticleCount);
        // Would add 300 more, so the cap of 70 decides the count. A direct Emit obeys the same
        // cap.
        stream.Simulate(0.5f);
        Assert.Equal(70, stream.ParticleCount);
        stream.Emit(5);
        Assert.Equal(70, stream.ParticleCount);
    }

    [Fact]
    public void RateEmitsPerSecondAndStopLetsLiveParticlesFinish()
    {
        using var host = new HeadlessHost(new HostOptions());
        var node = new Node("fx");
        var ps = node.AddComponent<ParticleSystem>();
        ps.EmissionRate = 20f;
        ps.MinLifetime = ps.MaxLifetime = 10f;
        // Each step is worth a third of a particle, so the fraction has to be carried over: 30
        // steps at 20 per second give 10.
        for (int i = 0; i < 30; i++) ps.Simulate(1f / 60f);
        Assert.Equal(10, ps.ParticleCount);
        ps.Stop();
        // A running system would emit 20 more in this second.
        ps.Simulate(1f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsAlive);
        ps.Clear();
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void GravityPullsParticlesDown()
    {
        using var host = new HeadlessHost(new HostOptions());
        var ps = Burst(5, lifetime: 5f);
        ps.MinSpeed = ps.MaxSpeed = 0f;
        // The burst is already out by now, so this passes only if gravity is applied to live
        // particles during Simulate.
        ps.GravityModifier = 1f;
        ps.Simulate(1f);
        Assert.InRange(ps.Bounds.Center.Y, -10f, -4f);
    }

    [Fact]
    public void UnscaledClockKeepsGoingWhenTimeIsStopped()
    {
        using var host = new HeadlessHost(new HostOptions());
        var scaled = Burst(4, lifetime: 0.5f);
        var unscaled = Burst(4, lifetime: 0.5f);
        unscaled.UseUnscaledTime = true;
        host.Time.TimeScale = 0f;
        host.StepSeconds(1f);
        // With the time scale at 0 the scaled particles do not age, while the others pass their
        // 0.5 s lifetime during the one real second.
        Assert.Equal(4, scaled.ParticleCount);
        Assert.Equal(0, unscaled.ParticleCount);
    }

    [Fact]
    public void QuadsAreWrittenFarthestFirstAndFaceTheCamera()
    {
        using var host = new HeadlessHost(new HostOptions());
        var ps = Burst(30, lifetime: 5f);
        ps.ConeAngle = 180f;
        ps.Simulate(0.5f);
        var view = new RenderView(new Vector3(0, 0, -20), Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var mesh = new Mesh(0, 0, dynamic: true);
        ps.Build(mesh, view);
        Assert.Equal(30 * 4, mesh.VertexCount);
        float previous = float.MaxValue;
        for (int q = 0; q < 30; q++)
        {
            // Corners 0 and 3 of a quad are diagonal, so their midpoint is the particle's centre.
            var centre = (mesh.Positions[q * 4] + mesh.Positions[q * 4 + 3]) * 0.5f;
            float depth = view.Depth(centre);
            // Far to near order lets nearer particles blend over farther ones; the small margin
            // absorbs rounding between equal depths.
            Assert.True(depth <= previous + 1e-4f, "particles must be written far to near");
            previous = depth;
            var a = mesh.Positions[mesh.Indices[q * 6]];
            var face = Vector3.Cross(mesh.Positions[mesh.Indices[q * 6 + 1]] - a, mesh.Positions[mesh.Indices[q * 6 + 2]] - a);
            // The winding must turn the front towards the viewer, which is against the view's
            // forward direction.
            Assert.True(Vector3.Dot(face, -view.Forward) > 0, "quad should face the camera");
        }
    }
}
