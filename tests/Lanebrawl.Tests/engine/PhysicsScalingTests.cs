/*
 * Checks that the cost of a physics step over trigger pads grows roughly in proportion to the
 * number of colliders. StepCost builds a world of its own, makes it World.Current while it fills
 * and steps it, and puts the previous world back at the end. The test compares the smallest field
 * with the largest, so its limit is a ratio and not a time that depends on the machine.
 */
using System.Diagnostics;
using System.Numerics;
using Lanebrawl.Platform;
using Xunit.Abstractions;

namespace Lanebrawl.Tests.Engine;

// Timed against itself across sizes, so it needs the machine to itself.
[Collection(WholeProcess.Name)]
public class PhysicsScalingTests(ITestOutputHelper output) : EngineFixture
{
    private const float StepLength = 0.02f;

    private sealed class TriggerCounter : Component
    {
        public int Enters, Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void Trigger_detection_grows_close_to_linearly_with_colliders()
    {
        StepCost(1_000, 200); // warms the code, so every size is timed at full speed
        // Colliders times steps is 40,000 at each of the three sizes, so a linear engine spends
        // about the same time on every trial.
        double perStep100 = StepCost(100, 400);
        double perStep1000 = StepCost(1_000, 40);
        double perStep10000 = StepCost(10_000, 4);
        string figures = $"per step: 100 {perStep100 * 1e6:F0} us, 1,000 {perStep1000 * 1e6:F0} us, 10,000 {perStep10000 * 1e6:F0} us";
        output.WriteLine(figures);
        // A hundred times the colliders costs about 100 times as much when linear and 10,000 times
        // when quadratic; the limit of 300 lies between.
        Assert.True(perStep10000 < 300 * perStep100, figures);
    }

    /// <summary>Seconds per step for a field of trigger pads, each with a kinematic runner standing in it.</summary>
    private static double StepCost(int colliders, int steps)
    {
        var world = new World();
        var previous = World.Current;
        World.Current = world;
        try
        {
            int pads = colliders / 2;
            // For 1,000 colliders this gives 500 pads in rows of 23, 3 units apart.
            int side = (int)MathF.Ceiling(MathF.Sqrt(pads));
            for (int i = 0; i < pads; i++)
            {
                var at = new Vector3(i % side * 3f, 0, i / side * 3f);
                var pad = new GameObject("pad");
                pad.transform.position = at;
                pad.AddComponent<BoxCollider>().isTrigger = true;
                pad.AddComponent<TriggerCounter>();
                var runner = new GameObject("runner");
                runner.transform.position = at + new Vector3(0.3f, 0, 0);
                runner.AddComponent<SphereCollider>();
                runner.AddComponent<Rigidbody>().isKinematic = true;
            }
            var physics = PhysicsWorld.Of(world);
            // These untimed steps take up the new colliders and their first enters.
            for (int i = 0; i < 3; i++) physics.Step(world, StepLength);
            double best = double.MaxValue;
            for (int trial = 0; trial < 3; trial++)
            {
                var clock = Stopwatch.StartNew();
                for (int i = 0; i < steps; i++) physics.Step(world, StepLength);
                // Other work on the machine can only add time, so the fastest trial is kept.
                best = Math.Min(best, clock.Elapsed.TotalSeconds / steps);
            }
            Assert.Equal(colliders, physics.ColliderCount);
            return best;
        }
        finally
        {
            world.Shutdown();
            World.Current = previous;
        }
    }
}
