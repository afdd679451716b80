using System.Diagnostics;
using Lanebrawl.Platform;

namespace Lanebrawl.Bench;

/// <summary>Measures what the game promises about speed and memory, and prints one table.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.EchoToConsole = false;
        var data = Path.Combine(Path.GetTempPath(), $"lanebrawl-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        DataFolder.Override(data);
        var rows = new List<(string what, string value, string target)>();
        try
        {
            foreach (var b in Benchmarks.All) rows.AddRange(b());
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {Environment.OSVersion}, .NET {Environment.Version}");
        int w1 = Math.Max(10, rows.Max(r => r.what.Length)), w2 = Math.Max(10, rows.Max(r => r.value.Length));
        Console.WriteLine($"| {"measure".PadRight(w1)} | {"result".PadRight(w2)} | target |");
        Console.WriteLine($"|{new string('-', w1 + 2)}|{new string('-', w2 + 2)}|--------|");
        foreach (var (what, value, target) in rows)
            Console.WriteLine($"| {what.PadRight(w1)} | {value.PadRight(w2)} | {target} |");
        return 0;
    }
}

internal static class Benchmarks
{
    public static readonly Func<IEnumerable<(string, string, string)>>[] All =
    {
        SaveAndLoad,
        HeadlessFrame,
        Fighters,
        Particles,
    };

    /// <summary>
    /// Plays frames until the code has been compiled at full speed: the runtime first runs new code
    /// unoptimised and only recompiles it after a pause in compiling, so a warm-up counted in frames
    /// (120 frames last a few tens of milliseconds) measures mostly the first, slow code.
    /// </summary>
    public static void WarmUp(Action frame, double seconds = 2.0)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 120 || sw.Elapsed.TotalSeconds < seconds; i++) frame();
    }

    private static IEnumerable<(string, string, string)> SaveAndLoad()
    {
        var folder = Path.Combine(DataFolder.Path, "save-bench");
        Directory.CreateDirectory(folder);
        var file = new SaveFile(folder);
        var record = new PlayerData { currentLevel = 42, currentMoney = 12345 };
        for (int i = 0; i < 20; i++) record.apparelsUnlocked.Add((Apparel)(i % 49));
        for (int i = 0; i < 20; i++) file.Save(record); // warm up
        const int n = 200;
        double saveMs = Median(5, () =>
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) file.Save(record);
            return sw.Elapsed.TotalMilliseconds / n;
        });
        double loadMs = Median(5, () =>
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) file.Load(out _);
            return sw.Elapsed.TotalMilliseconds / n;
        });
        yield return ("one save of the record (write, flush, rename)", $"{saveMs:F2} ms", "< 2 ms");
        yield return ("one load of the record", $"{loadMs:F2} ms", "-");
    }

    /// <summary>Median of several runs of a measured action.</summary>
    public static double Median(int runs, Func<double> measure)
    {
        var v = new double[runs];
        for (int i = 0; i < runs; i++) v[i] = measure();
        Array.Sort(v);
        return v[runs / 2];
    }

    /// <summary>A frame's median time in microseconds and the bytes one frame allocates, once warm; <paramref name="play"/> plays that many frames.</summary>
    public static (double us, long bytes) PerFrame(Action<int> play)
    {
        WarmUp(() => play(1));
        const int frames = 600;
        double ms = Median(5, () =>
        {
            var sw = Stopwatch.StartNew();
            play(frames);
            return sw.Elapsed.TotalMilliseconds / frames;
        });
        long before = GC.GetAllocatedBytesForCurrentThread();
        play(frames);
        return (ms * 1000, (GC.GetAllocatedBytesForCurrentThread() - before) / frames);
    }

    private static IEnumerable<(string, string, string)> HeadlessFrame()
    {
        using var host = new HeadlessHost();
        GameBoot.Start(host.World, GameBoot.GameScene);
        var (perFrameUs, bytes) = PerFrame(n => host.Step(n));
        yield return ("headless frame, game scene at the start of the tutorial level", $"{perFrameUs:F1} us", "< 1 ms");
        yield return ("bytes allocated per frame, that scene", $"{bytes} B", "0");
    }

    private static IEnumerable<(string, string, string)> Fighters()
    {
        using var host = new HeadlessHost(draw: false);
        GameContent.RegisterComponents();
        var prefab = Resources.LoadPrefab("prefabs/fighter_body");
        var animators = new List<Animator>();
        for (int i = 0; i < 30; i++)
        {
            var body = prefab.Instantiate();
            body.transform.position = new System.Numerics.Vector3(i % 3 - 1, 0, i * 2);
            var a = body.GetComponent<Animator>()!;
            a.SetTrigger("run");
            animators.Add(a);
        }
        int frame = 0;
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // A punch from some fighter every few frames, as on a busy stretch of path.
                if (frame % 5 == 0) animators[frame / 5 % animators.Count].SetTrigger(frame % 2 == 0 ? "attackLeft" : "attackRight");
                host.Step();
            }
        }
        var (perFrameUs, bytes) = PerFrame(Play);
        yield return ("headless frame, 30 fighters running and punching", $"{perFrameUs:F1} us", "< 2 ms");
        yield return ("bytes allocated per frame, 30 fighters", $"{bytes} B", "0");
    }

    /// <summary>The game scene with ten busy effects: bursts, fountains and soft dots, 2,000 particles in all.</summary>
    private static IEnumerable<(string, string, string)> Particles()
    {
        using var host = new HeadlessHost();
        GameBoot.Start(host.World, GameBoot.GameScene);
        var shapes = new[] { ParticleShape.cube, ParticleShape.sphere, ParticleShape.quad };
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject($"Effect{i}");
            go.transform.position = new System.Numerics.Vector3(i % 3 - 1, 1, 5 + i);
            var p = go.AddComponent<ParticleSystem>();
            p.maxParticles = 200;
            p.loop = true;
            p.rateOverTime = 400f;
            p.startLifetime = new(1f, 1.5f);
            p.startSpeed = new(2f, 5f);
            p.gravity = new(0, -9.81f, 0);
            p.drag = 0.5f;
            p.spinSpeed = 360f;
            p.particleShape = shapes[i % 3];
            p.endColor = new Color(1, 1, 1, 0);
        }
        var (perFrameUs, bytes) = PerFrame(n => host.Step(n));
        int particles = host.ScreenRecorder.ParticlesDrawn;
        yield return ($"headless frame, game scene with {particles} particles in 10 systems", $"{perFrameUs:F1} us", "< 1 ms");
        yield return ("bytes allocated per frame, those particles", $"{bytes} B", "0");
    }
}
