/*
 * Checks the particle system in a headless world, stepping frames by hand so that particle counts
 * can be stated exactly. One test follows a single burst from its cap to its expiry and measures
 * allocations on the way. The other has a helper behaviour call Play from inside the update step,
 * from a place before or after the system, to pin down which frame emits first.
 */
using Tenby.Game.Tests.Support;
using System.Numerics;
using Tenby.Engine;

namespace Tenby.Game.Tests.Board;

[Collection(AllocationCollection.Name)]
public class ParticleSystemTests
{
    [Fact]
    public void A_burst_lives_its_lifetime_falls_with_gravity_and_runs_without_allocating()
    {
        ParticleSystem ps = null!;
        using var host = new HeadlessHost(w =>
        {
            var go = new GameObject(w, "Burst");
            go.Transform.LocalPosition = new Vector3(500, 500, 0);
            ps = go.AddComponent<ParticleSystem>();
            ps.MaxParticles = 30;
            ps.BurstCount = 40;
            ps.LifetimeMin = 0.5f; ps.LifetimeMax = 0.5f;
            ps.SpeedMin = 0; ps.SpeedMax = 0;
            ps.Gravity = new Vector2(0, -1000);
        });
        ps.Play();
        Assert.Equal(30, ps.ParticleCount); // capped at the capacity
        // Room for 64 quads against a cap of 30 particles, so the list never grows inside the
        // measured loop.
        var quads = new List<Quad>(64);
        host.Advance(0.25f);
        ps.EmitQuads(quads);
        Assert.Equal(30, quads.Count);
        // Free fall for 0.25 s at 1000 units/s² covers about 31 units; asking for 20 leaves slack
        // for stepped integration.
        Assert.All(quads, q => Assert.True((q.P0.Y + q.P2.Y) / 2 < 500 - 20)); // fell
        Assert.All(quads, q => Assert.InRange(q.Color.A, 0.3f, 0.7f));       // half way through its fade
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) { quads.Clear(); ps.Simulate(0.01f); ps.EmitQuads(quads); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 0.25 s, ten steps of 0.01 s and this 0.3 s make 0.65 s, past the 0.5 s lifetime.
        host.Advance(0.3f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    private sealed class Player : Behaviour
    {
        public ParticleSystem? Target;
        /// <summary>
        /// One-shot request: Update clears it before calling Play, so each request starts the
        /// system once.
        /// </summary>
        public bool Now;
        protected override void Update()
        {
            if (!Now) return;
            Now = false;
            Target!.Play();
        }
    }

    [Fact]
    public void An_idle_system_played_during_the_update_step_runs_this_frame_only_when_the_step_has_not_passed_it()
    {
        // added in the order: early player, system, late player; the system emits one particle per frame it runs
        foreach (bool early in new[] { true, false })
        {
            Player first = null!, last = null!;
            ParticleSystem ps = null!;
            using var host = new HeadlessHost(w =>
            {
                first = new GameObject(w, "Early").AddComponent<Player>();
                ps = new GameObject(w, "Stream").AddComponent<ParticleSystem>();
                ps.Rate = 60;
                // Ten seconds outlasts the test, so the count equals the number of frames that
                // emitted.
                ps.LifetimeMin = ps.LifetimeMax = 10;
                last = new GameObject(w, "Late").AddComponent<Player>();
            });
            host.Frame(5);
            Assert.False(ps.IsPlaying);
            first.Target = last.Target = ps;
            (early ? first : last).Now = true;
            host.Frame();
            Assert.Equal(early ? 1 : 0, ps.ParticleCount);
            host.Frame();
            Assert.Equal(early ? 2 : 1, ps.ParticleCount);
            // stopped and emptied, it goes idle again and comes back with a burst
            ps.Stop(clear: true);
            host.Frame(3);
            // Shorter than one 1/60 s frame, so both particles expire in the next one.
            ps.LifetimeMin = ps.LifetimeMax = 0.01f;
            ps.Emit(2);
            Assert.Equal(2, ps.ParticleCount);
            host.Frame();
            Assert.Equal(0, ps.ParticleCount);
        }
    }
}
