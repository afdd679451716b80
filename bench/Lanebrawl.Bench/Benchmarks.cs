/*
 * Times saving and loading the record, a headless crowd of fighters, and a game scene full of
 * particles, and turns each result into table rows. Measure points the data folder at a temporary
 * one, runs the three groups in turn and removes the folder afterwards. The groups are lazy
 * iterators, so their work happens only when Measure spreads them into its list. Frame costs come
 * from PerFrame, which warms the code up before it times anything.
 */
using System.Diagnostics;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Bench;

/// <summary>The smaller measures: saving the record, fighters animating, and particles.</summary>
internal static class Benchmarks
{
    public static IEnumerable<Row> Measure(int runs)
    {
        var data = Path.Combine(Path.GetTempPath(), $"lanebrawl-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        DataFolder.Override(data);
        try
        {
            // The spread runs the iterators to their end inside the try; handed back lazily, they
            // would start after the finally had dropped the folder. Saving comes first because it
            // reads DataFolder.Path, while the game that Particles starts overrides the folder and
            // clears the override when disposed.
            return [.. SaveAndLoad(runs), .. Fighters(runs), .. Particles(runs)];
        }
        finally
        {
            DataFolder.Override(null);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static IEnumerable<Row> SaveAndLoad(int runs)
    {
        var folder = Path.Combine(DataFolder.Path, "save-bench");
        Directory.CreateDirectory(folder);
        var file = new SaveFile(folder);
        var record = new PlayerData { currentLevel = 42, currentMoney = 12345 };
        for (int i = 0; i < 20; i++) record.apparelsUnlocked.Add((Apparel)(i % 49));
        for (int i = 0; i < 20; i++) file.Save(record); // warm up
        const int n = 200;
        // The Bench prefix is needed: in this class plain Measure means the method above. One
        // sample is the mean of 200 saves, so a sample of 300 ms gives 1.5 ms a save.
        double saveMs = Bench.Measure.Median(runs, () =>
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) file.Save(record);
            return sw.Elapsed.TotalMilliseconds / n;
        });
        double loadMs = Bench.Measure.Median(runs, () =>
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) file.Load(out _);
            return sw.Elapsed.TotalMilliseconds / n;
        });
        yield return new("one save of the record (write, flush, rename)", $"{saveMs:F2} ms", "< 2 ms");
        yield return new("one load of the record", $"{loadMs:F2} ms", "-");
    }

    private static IEnumerable<Row> Fighters(int runs)
    {
        using var host = new HeadlessHost(draw: false);
        GameContent.RegisterComponents();
        var prefab = Resources.LoadPrefab("prefabs/fighter_body");
        var animators = new List<Animator>();
        for (int i = 0; i < 30; i++)
        {
            var body = prefab.Instantiate();
            body.transform.position = new Vector3(i % 3 - 1, 0, i * 2);
            var a = body.GetComponent<Animator>()!;
            a.SetTrigger("run");
            animators.Add(a);
        }
        // Lives outside Play so that the punching order carries on from one call to the next,
        // through the warm-up's single frames too.
        int frame = 0;
        // Frame 5 sends attackRight to animator 1, frame 10 attackLeft to animator 2, and frame
        // 150 comes round to animator 0 again.
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // A punch from some fighter every few frames, as on a busy stretch of path.
                if (frame % 5 == 0) animators[frame / 5 % animators.Count].SetTrigger(frame % 2 == 0 ? "attackLeft" : "attackRight");
                host.Step();
            }
        }
        var (perFrameUs, bytes) = Bench.Measure.PerFrame(Play, runs);
        yield return new("headless frame, 30 fighters running and punching", $"{perFrameUs:F1} us", "< 2 ms");
        yield return new("bytes allocated per frame, 30 fighters", $"{bytes} B", "0");
    }

    /// <summary>The game scene with ten busy effects: bursts, fountains and soft dots, 2,000 particles in all.</summary>
    private static IEnumerable<Row> Particles(int runs)
    {
        using var host = new HeadlessHost();
        using var game = BenchGame.Start(host.World, () => host.Step(), level: null);
        var shapes = new[] { ParticleShape.cube, ParticleShape.sphere, ParticleShape.quad };
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject($"Effect{i}");
            go.transform.position = new Vector3(i % 3 - 1, 1, 5 + i);
            var p = go.AddComponent<ParticleSystem>();
            p.maxParticles = 200;
            p.loop = true;
            // At 400 a second and lives of at least 1 s, emission outruns the cap of 200, which
            // keeps each system full.
            p.rateOverTime = 400f;
            p.startLifetime = new(1f, 1.5f);
            p.startSpeed = new(2f, 5f);
            p.gravity = new(0, -9.81f, 0);
            p.drag = 0.5f;
            p.spinSpeed = 360f;
            p.particleShape = shapes[i % 3];
            p.endColor = new Color(1, 1, 1, 0);
        }
        var (perFrameUs, bytes) = Bench.Measure.PerFrame(n => host.Step(n), runs);
        int particles = host.ScreenRecorder.ParticlesDrawn;
        yield return new($"headless frame, game scene with {particles} particles in 10 systems", $"{perFrameUs:F1} us", "< 1 ms");
        yield return new("bytes allocated per frame, those particles", $"{bytes} B", "0");
    }
}
