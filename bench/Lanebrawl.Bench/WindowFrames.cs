using System.Diagnostics;
using System.Numerics;
using Lanebrawl.Platform;
using Lanebrawl.Tests;
using RL = Raylib_cs.Raylib;

namespace Lanebrawl.Bench;

/// <summary>
/// The busiest level played in a 540x960 window with no frame cap, each frame timed from the start of
/// its step to the end of its drawing; then a draw-only baseline: raw Raylib drawing the meshes those
/// frames drew, with the same camera, light and shader, and nothing of the engine around it.
/// </summary>
internal static class WindowFrames
{
    private const int Width = 540, Height = 960;

    /// <summary>What the engine may add to the bare drawing of the same frames.</summary>
    private const double MostOverBaseline = 1.10;

    /// <summary>Every few frames of the first measured play are kept for the baseline.</summary>
    private const int KeepEvery = 3;

    public static IEnumerable<Row> Measure(LevelChoice level, int runs)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return [new("window frame time", "skipped: no display (./benchmark starts a virtual one)", "< 16.7 ms")];
        using var host = new WindowHost(new WindowOptions { Width = Width, Height = Height, TargetFps = 0, Sound = false, FontPath = FontLocator.Find(), Title = "Lanebrawl bench" });
        host.Open();
        var recording = new List<RecordedFrame>();
        PlayOnce(host, level, null); // the first play compiles the code and fills the caches: not counted
        var medians = new List<double>();
        var p99s = new List<double>();
        var worst = new List<double>();
        var worstWhole = new List<double>();
        var overBudget = new List<double>();
        var retries = new List<LevelTransition>();
        var nexts = new List<LevelTransition>();
        string outcome = "";
        for (int r = 0; r < runs; r++)
        {
            var play = PlayOnce(host, level, r == 0 ? recording : null);
            var run = play.Level;
            outcome = run.Outcome;
            medians.Add(Bench.Measure.Median(run.FrameMs));
            p99s.Add(Bench.Measure.Percentile(run.FrameMs, 99));
            worst.Add(run.FrameMs.Max());
            // Every frame from the press of Retry to the next level's first frame after Next: the retried
            // level's wake and first frame, its play, its end screen opening and standing, and the next level's.
            var whole = play.Retry.FrameMs.Concat(run.FrameMs).Concat(play.EndScreen).Concat(play.Next.FrameMs).ToList();
            worstWhole.Add(whole.Max());
            overBudget.Add(whole.Count(ms => ms > FrameBudgetMs));
            retries.Add(play.Retry);
            nexts.Add(play.Next);
        }
        var baseline = new DrawOnlyBaseline(recording, host.Backend!);
        var baseMedians = new List<double>();
        var baseP99s = new List<double>();
        baseline.Replay(); // warm-up
        for (int r = 0; r < runs; r++)
        {
            var times = baseline.Replay();
            baseMedians.Add(Bench.Measure.Median(times));
            baseP99s.Add(Bench.Measure.Percentile(times, 99));
        }
        baseline.Dispose();
        var (screenMs, screenBytes) = StartScreenFrames(host, level, runs);
        double ours = Bench.Measure.Median(medians), theirs = Bench.Measure.Median(baseMedians);
        return
        [
            new($"window frame {Width}x{Height}, {level} ({outcome}): median / 99th percentile / worst", $"{ours:F2} / {Bench.Measure.Median(p99s):F2} / {Bench.Measure.Median(worst):F2} ms", "< 16.7 ms"),
            new($"worst window frame of {level} played whole, from the press of Retry to the next level's first frame after Next (the wake, the first frame and the end screen included): worst; frames over {FrameBudgetMs} ms",
                $"{Bench.Measure.Median(worstWhole):F2} ms; {Bench.Measure.Median(overBudget):F0}", $"< {FrameBudgetMs} ms", Bench.Measure.Median(worstWhole) < FrameBudgetMs),
            Transition("Retry after a lost run to the retried level's first frame", retries),
            Transition($"Next after the won {level} to the next level's first frame", nexts),
            new($"draw-only baseline, raw Raylib, same meshes and camera ({baseline.MeshesPerFrame:F0} meshes a frame), the rest of the frame drawn as the game draws it: median / 99th percentile", $"{theirs:F2} / {Bench.Measure.Median(baseP99s):F2} ms", "-"),
            new("window frame as a ratio of the draw-only baseline (medians)", $"{ours / theirs:F2}", $"<= {MostOverBaseline:F2}", ours / theirs <= MostOverBaseline),
            new($"window frame {Width}x{Height}, the start screen open over {level}: median; bytes allocated per frame", $"{screenMs:F2} ms; {screenBytes} B", "< 16.7 ms; 0"),
        ];
    }

    private const double FrameBudgetMs = 16.7, TransitionBudgetMs = 300;

    /// <summary>A transition's row: the median of its runs, with the frames of the median run, each against the frame's budget.</summary>
    private static Row Transition(string what, List<LevelTransition> runs)
    {
        var sorted = runs.OrderBy(t => t.TotalMs).ToList();
        var median = sorted[(sorted.Count - 1) / 2];
        string frames = string.Join(", ", median.FrameMs.Select(ms => ms.ToString("F1")));
        return new($"level transition in the window, {what}: total (its frames, the press's first, the level's first last)",
            $"{median.TotalMs:F0} ms ({frames} ms)", $"< {TransitionBudgetMs} ms (each frame < {FrameBudgetMs} ms)",
            median.TotalMs < TransitionBudgetMs && median.WorstMs < FrameBudgetMs);
    }

    /// <summary>A world of the window's size that draws through the window's backend.</summary>
    private static (World, SceneRenderer) WindowWorld(WindowHost host)
    {
        var world = new World();
        world.Screen.width = Width;
        world.Screen.height = Height;
        var renderer = new SceneRenderer(host.Backend!);
        world.Draw = renderer.Render;
        world.Ahead.ByTime = true;
        return (world, renderer);
    }

    /// <summary>The game scene standing before the first touch, the start screen over it: the frame a player first waits on.</summary>
    private static (double ms, long bytes) StartScreenFrames(WindowHost host, LevelChoice level, int runs)
    {
        var (world, _) = WindowWorld(host);
        using var game = BenchGame.Start(world, () => world.Step(HeadlessHost.FrameTime), level);
        // Past the loading overlay's fade and the ad network's start-up, then warm.
        for (int i = 0; i < 600; i++) world.Step(HeadlessHost.FrameTime);
        var medians = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var times = new List<double>(300);
            for (int i = 0; i < 300; i++)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                world.Step(HeadlessHost.FrameTime);
                times.Add(Bench.Measure.Ms(System.Diagnostics.Stopwatch.GetTimestamp() - t0));
            }
            medians.Add(Bench.Measure.Median(times));
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) world.Step(HeadlessHost.FrameTime);
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
        return (Bench.Measure.Median(medians), bytes);
    }

    /// <summary>The press of Retry to the retried level's first frame, the level, the end screen's frames until Next stands, then the press of Next.</summary>
    private sealed record Play(LevelTransition Retry, LevelRun Level, List<double> EndScreen, LevelTransition Next);

    /// <summary>
    /// The level lost at once and retried, played from the press of Retry to its win, then left by Next:
    /// both transitions, and every frame of the retried level.
    /// </summary>
    private static Play PlayOnce(WindowHost host, LevelChoice level, List<RecordedFrame>? keep)
    {
        var (world, renderer) = WindowWorld(host);
        void Step() => world.Step(HeadlessHost.FrameTime);
        using var game = BenchGame.Start(world, Step, level);
        bool lost = false;
        GameEvents.OnLevelFailed += (_, _, _, _) => lost = true;
        var thrower = new ScriptedPlayer(world) { ThrowRun = true };
        for (int f = 0; f < 60 * 60 && !lost; f++)
        {
            thrower.Frame();
            Step();
        }
        if (!lost) throw new InvalidOperationException($"{level}: the scripted player could not lose the run");
        thrower.Release();
        var retryButton = LevelTransition.WaitFor(Step, () => Component.FindObjectOfType<GameOverUI>()?.transform.Find("Retry")?.gameObject, 10f)
            ?? throw new InvalidOperationException($"{level}: no Retry after the lost run");
        var retry = LevelTransition.Press(world, Step, retryButton);
        int frame = 0;
        var run = LevelRun.Play(world, Step, () =>
        {
            if (keep is not null && frame++ % KeepEvery == 0 && renderer.LastFrame.HasCamera) keep.Add(RecordedFrame.Of(renderer.LastFrame));
        }, LevelSets.WayThrough(level.Path));
        var endScreen = new List<double>();
        var nextButton = LevelTransition.WaitFor(Step, () => LevelCompleted.instance?.transform.Find("Next")?.gameObject, 30f, endScreen)
            ?? throw new InvalidOperationException($"{level}: no Next after the level ({run.Outcome})");
        var next = LevelTransition.Press(world, Step, nextButton);
        return new Play(retry, run, endScreen, next);
    }
}

/// <summary>
/// What a frame drew: its camera and light, its meshes with their matrices and surfaces, and the rest of
/// it (shadows, particles, world labels and UI) as a frame of its own without meshes.
/// </summary>
internal sealed record RecordedFrame(Vector3 CameraPosition, Quaternion CameraRotation, float FieldOfView, float Near, float Far,
    Color Background, Vector3 LightDirection, Color LightColor, float Ambient, MeshDraw[] Meshes, RenderList Rest)
{
    public static RecordedFrame Of(RenderList f) => new(f.CameraPosition, f.CameraRotation, f.FieldOfView, f.Near, f.Far,
        f.Background, f.LightDirection, f.LightColor, f.Ambient, f.Meshes.ToArray(), Beside(f));

    private static RenderList Beside(RenderList f)
    {
        var rest = new RenderList
        {
            HasCamera = f.HasCamera, CameraPosition = f.CameraPosition, CameraRotation = f.CameraRotation, FieldOfView = f.FieldOfView,
            Near = f.Near, Far = f.Far, Background = f.Background, LightDirection = f.LightDirection, LightColor = f.LightColor,
            Ambient = f.Ambient, ScreenWidth = f.ScreenWidth, ScreenHeight = f.ScreenHeight,
        };
        foreach (var s in f.Shadows) rest.AddShadow() = s;
        foreach (var d in f.Particles)
        {
            ref var copy = ref rest.AddParticles(d.Count, out var particles);
            int start = copy.Start;
            copy = d;
            copy.Start = start;
            f.ParticleInstances.Slice(d.Start, d.Count).CopyTo(particles);
        }
        foreach (var l in f.WorldLabels) rest.AddWorld() = l;
        foreach (var u in f.UI) rest.AddUI() = u;
        return rest;
    }
}

/// <summary>
/// Draws recorded frames with Raylib alone: the meshes uploaded once, then per frame a clear, the camera,
/// the shader's scene values, and one draw per mesh (under the plain shader, or the textured one when
/// the mesh has a texture, as the game draws them), flushed every so many triangles like the game's.
/// Mirrored in Z like the game's backend, since the engine's world is left-handed and Raylib's right-handed.
/// The rest of each frame (shadows, particles, world labels, UI) is drawn as the game's backend draws it,
/// so that the two draw the same pixels and differ only in what the engine does around the meshes.
/// </summary>
internal sealed unsafe class DrawOnlyBaseline : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);
    private readonly List<RecordedFrame> _frames;
    private readonly Dictionary<Mesh, Raylib_cs.Mesh> _meshes = new();
    private readonly Dictionary<string, Raylib_cs.Texture2D> _textures = new();
    private readonly ToonProgram _plain = new(textured: false, vertexTint: false), _textured = new(textured: true, vertexTint: false);

    private readonly RaylibRenderBackend _rest;

    public DrawOnlyBaseline(List<RecordedFrame> frames, RaylibRenderBackend rest)
    {
        _frames = frames;
        _rest = rest;
        foreach (var f in frames)
        foreach (var d in f.Meshes)
        {
            if (!_meshes.ContainsKey(d.Mesh)) _meshes[d.Mesh] = Upload(d.Mesh);
            if (d.Texture is { } t && !_textures.ContainsKey(t.path))
                _textures[t.path] = LoadTexture(ContentFolder.FileFor(t.path, ".png"));
        }
        MeshesPerFrame = frames.Count == 0 ? 0 : frames.Average(f => f.Meshes.Length);
    }

    public double MeshesPerFrame { get; }

    /// <summary>Draws every recorded frame once; each frame's time in milliseconds.</summary>
    public List<double> Replay()
    {
        var times = new List<double>(_frames.Count);
        foreach (var f in _frames)
        {
            long t0 = Stopwatch.GetTimestamp();
            Draw(f);
            times.Add(Bench.Measure.Ms(Stopwatch.GetTimestamp() - t0));
        }
        return times;
    }

    private void Draw(RecordedFrame f)
    {
        RL.BeginDrawing();
        RL.ClearBackground(ToRl(f.Background));
        var fwd = Vector3.Transform(Vector3.UnitZ, f.CameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, f.CameraRotation);
        var pos = Flip(f.CameraPosition);
        Raylib_cs.Rlgl.SetClipPlanes(f.Near, f.Far);
        var light = Flip(Vector3.Normalize(f.LightDirection));
        _plain.SetScene(light, f.LightColor, f.Ambient, f.Background, pos);
        _textured.SetScene(light, f.LightColor, f.Ambient, f.Background, pos);
        RL.BeginMode3D(new Raylib_cs.Camera3D(pos, pos + Flip(fwd), Flip(up), f.FieldOfView, Raylib_cs.CameraProjection.Perspective));
        int unflushed = 0;
        bool depthWrites = true;
        foreach (var d in f.Meshes)
        {
            // The backdrop's draws come first, writing no depth, as in the game.
            if (d.Backdrop == depthWrites)
            {
                depthWrites = !d.Backdrop;
                if (depthWrites) Raylib_cs.Rlgl.EnableDepthMask();
                else Raylib_cs.Rlgl.DisableDepthMask();
            }
            var p = d.Texture is null ? _plain : _textured;
            p.Material.Maps[0].Color = ToRl(d.Color);
            if (d.Texture is { } t) p.Material.Maps[0].Texture = _textures[t.path];
            p.SetSurface(d.Emission, d.Unlit, d.Shade);
            var mesh = _meshes[d.Mesh];
            RL.DrawMesh(mesh, p.Material, Matrix4x4.Transpose(Mirror * d.World * Mirror));
            // Handed on in parts as the game's backend does, so that the two compare the drawing alone.
            unflushed += mesh.TriangleCount;
            if (unflushed >= RaylibRenderBackend.FlushTriangles)
            {
                NativeGl.Flush();
                unflushed = 0;
            }
        }
        if (!depthWrites) Raylib_cs.Rlgl.EnableDepthMask();
        RL.EndMode3D();
        _rest.DrawBesideMeshes(f.Rest);
        RL.EndDrawing();
    }

    /// <summary>A texture as the game's backend has it: mipmapped in memory, sampled trilinear, repeating.</summary>
    private static Raylib_cs.Texture2D LoadTexture(string file)
    {
        var image = PictureMipmaps.Build(RL.LoadImage(file));
        var t = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(t, Raylib_cs.TextureFilter.Trilinear);
        RL.SetTextureWrap(t, Raylib_cs.TextureWrap.Repeat);
        return t;
    }

    private static Raylib_cs.Mesh Upload(Mesh src)
    {
        var m = new Raylib_cs.Mesh { VertexCount = src.vertices.Length, TriangleCount = src.triangles.Length / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var verts = m.VerticesAs<float>();
        var norms = m.NormalsAs<float>();
        var uvs = m.TexCoordsAs<float>();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < src.vertices.Length; i++)
        {
            verts[i * 3] = src.vertices[i].X; verts[i * 3 + 1] = src.vertices[i].Y; verts[i * 3 + 2] = -src.vertices[i].Z;
            norms[i * 3] = src.normals[i].X; norms[i * 3 + 1] = src.normals[i].Y; norms[i * 3 + 2] = -src.normals[i].Z;
            uvs[i * 2] = src.uv[i].X; uvs[i * 2 + 1] = src.uv[i].Y;
        }
        var t = src.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            idx[i] = t[i]; idx[i + 1] = t[i + 2]; idx[i + 2] = t[i + 1];
        }
        RL.UploadMesh(ref m, false);
        return m;
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        foreach (var m in _meshes.Values) RL.UnloadMesh(m);
        foreach (var t in _textures.Values) RL.UnloadTexture(t);
        _plain.Unload();
        _textured.Unload();
    }
}
