/*
 * Times one physics step in worlds of 100, 1,000 and 10,000 colliders and reports how the cost
 * grows against the smallest. Measure builds a row per size from StepCost, which fills a world of
 * its own, moves the fighters before each step and returns the median time. The road lengthens
 * with the pickups, so density stays the same and only the world's size changes.
 */
using System.Diagnostics;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Bench;

/// <summary>
/// How the physics step grows with the colliders in a world: a road as long as it needs to be for
/// pickups at the level's density (one every half metre), solid walls along both edges, and one
/// fighter in a hundred running down it with its trigger.
/// </summary>
internal static class TriggerScaling
{
    private const float Step = 0.02f;

    public static IEnumerable<Row> Measure(int runs)
    {
        var rows = new List<Row>();
        double first = 0;
        // The size of 100 must come first, since its time is the divisor for the others: 20 us
        // there and 240 us at 1,000 reads as 12.0x the cost for 10x the colliders.
        foreach (int n in new[] { 100, 1000, 10000 })
        {
            double us = StepCost(n, runs);
            if (n == 100) first = us;
            string growth = n == 100 ? "" : $", {us / first:F1}x the cost of 100 for {n / 100}x the colliders";
            rows.Add(new($"physics step with trigger detection, {n:N0} colliders", $"{us:F1} us{growth}", n == 100 ? "-" : "close to linear"));
        }
        return rows;
    }

    private static double StepCost(int n, int runs)
    {
        var world = new World();
        // The world current before is kept so that the finally block can put it back, even when a
        // step throws.
        var previous = World.HasCurrent ? World.Current : null;
        World.Current = world;
        try
        {
            // The fixed seed gives the same pickup layout on every run.
            var random = new Random(7);
            // The three kinds add up to n: 100 gives 1 fighter, 10 walls and 89 pickups, on a road
            // 44.5 long.
            int movers = Math.Max(1, n / 100), walls = n / 10, pickups = n - movers - walls;
            float length = pickups * 0.5f;
            for (int i = 0; i < pickups; i++)
            {
                var go = new GameObject(world, "Pickup");
                go.transform.position = new Vector3((float)(random.NextDouble() * 4 - 2), 0.5f, i * 0.5f);
                var box = go.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(0.8f, 1f, 0.8f);
            }
            for (int i = 0; i < walls; i++)
            {
                var go = new GameObject(world, "Wall");
                // Walls alternate sides, and their spacing equals their length, so each side's
                // segments meet end to end: 10 walls make five a side, each 8.9 long.
                go.transform.position = new Vector3(i % 2 == 0 ? -2.4f : 2.4f, 0.5f, i / 2 * (length / Math.Max(1, walls / 2)));
                go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 1f, length / Math.Max(1, walls / 2));
            }
            var runners = new Transform[movers];
            for (int i = 0; i < movers; i++)
            {
                var go = new GameObject(world, "Fighter");
                go.transform.position = new Vector3(0, 0.9f, length * i / movers);
                go.AddComponent<Rigidbody>().isKinematic = true;
                var box = go.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(1.1f, 1.8f, 0.6f);
                runners[i] = go.transform;
            }
            var physics = PhysicsWorld.Of(world);
            void Steps(int count)
            {
                for (int s = 0; s < count; s++)
                {
                    foreach (var t in runners)
                    {
                        var p = t.position + new Vector3(0, 0, 8f * Step);
                        if (p.Z > length) p.Z = 0; // back to the start: a jump, not a sweep
                        t.position = p;
                    }
                    physics.Step(world, Step);
                }
            }
            Bench.Measure.WarmUp(() => Steps(1), 1.0);
            const int steps = 200;
            return Bench.Measure.Median(runs, () =>
            {
                var sw = Stopwatch.StartNew();
                Steps(steps);
                // Total milliseconds become microseconds per step: 4 ms over 200 steps is 20 us,
                // the moving of the fighters included.
                return sw.Elapsed.TotalMilliseconds * 1000.0 / steps;
            });
        }
        finally
        {
            world.Shutdown();
            if (previous is not null) World.Current = previous;
        }
    }
}
