/*
 * Checks particle systems from emission to drawing by stepping the world and reading both
 * particleCount and what the renderer recorded. NewSystem sets a system up on a hidden object,
 * shows it and runs one frame; unless the test asks for playOnAwake, the test then calls Play
 * itself. Time advances in frames of 1/60 second, so counts that depend on a rate are given a
 * margin of a particle or so. The renderer is installed as the world's draw callback, which means
 * that drawn values belong to the last Step.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

/// <summary>Particles on the manual clock: emission, lifetimes, the fixed pool, time scale and what the renderer gets.</summary>
public class ParticleSystemTests : EngineFixture
{
    /// <summary>
    /// Counts what was drawn in a frame, while _renderer keeps the frame's data for reading
    /// positions, sizes and colours.
    /// </summary>
    private readonly RecordingRenderBackend _screen = new();
    private readonly SceneRenderer _renderer;

    public ParticleSystemTests()
    {
        World.Screen.width = 540;
        World.Screen.height = 960;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, -10);
        _renderer = new SceneRenderer(_screen);
        World.Draw = _renderer.Render;
    }

    /// <summary>
    /// Holds the instances of all systems in one run, so an index says which system it belongs to
    /// only when one system is drawn or their order is known.
    /// </summary>
    private ReadOnlySpan<ParticleInstance> Drawn => _renderer.LastFrame.ParticleInstances;

    /// <summary>A system set up before it wakes (as a content file does), not playing by itself unless told, after its first frame.</summary>
    private ParticleSystem NewSystem(Action<ParticleSystem> set, Vector3 at = default)
    {
        var go = new GameObject("Effect");
        go.SetActive(false);
        go.transform.position = at;
        var p = go.AddComponent<ParticleSystem>();
        // Set ahead of the test's own settings, so a test can override them. With zero speed,
        // particles stay where they were emitted unless a test adds speed or gravity.
        p.playOnAwake = false;
        p.startSpeed = Vector2.Zero;
        set(p);
        go.SetActive(true);
        Step();
        return p;
    }

    [Fact]
    public void A_burst_appears_in_the_first_frame_after_play_and_dies_at_its_lifetime()
    {
        var p = NewSystem(p =>
        {
            p.duration = 0.2f;
            p.bursts = [new ParticleBurst { time = 0, count = 30 }];
            p.startLifetime = new Vector2(0.5f, 0.5f);
        });
        Assert.False(p.isPlaying);
        Assert.Equal(0, p.particleCount);

        p.Play();
        Assert.True(p.isPlaying);
        Step();
        // The burst at time 0 is emitted by the first frame after Play, not by Play itself.
        Assert.Equal(30, p.particleCount);
        Assert.Equal(1, _screen.ParticleSystemsDrawn);
        Assert.Equal(30, _screen.ParticlesDrawn);

        // These 24 frames and the one before make about 0.42 seconds, short of the 0.5 second
        // lifetime. The 9 frames after them bring it to about 0.57, past it.
        RunSeconds(0.4f);
        Assert.Equal(30, p.particleCount);
        Assert.True(p.isPlaying, "the cycle is over but its particles still fly");
        RunSeconds(0.15f);
        Assert.Equal(0, p.particleCount);
        Assert.False(p.isPlaying);
        Assert.Equal(0, _screen.ParticleSystemsDrawn);
    }

    [Theory]
    // rate per second, seconds, particles expected (lifetime longer than the run)
    [InlineData(30f, 2f, 60)]
    [InlineData(10f, 0.5f, 5)]
    [InlineData(0f, 1f, 0)]
    public void A_rate_emits_that_many_particles_a_second(float rate, float seconds, int expected)
    {
        var p = NewSystem(p =>
        {
            p.loop = true;
            p.rateOverTime = rate;
            p.startLifetime = new Vector2(100f, 100f);
        });
        p.Play();
        RunSeconds(seconds);
        // The last particle may fall a frame late through rounding of the summed frame times, so
        // one fewer is accepted.
        Assert.InRange(p.particleCount, expected - 1, expected);
    }

    [Fact]
    public void A_looping_cycle_repeats_its_bursts()
    {
        var p = NewSystem(p =>
        {
            p.loop = true;
            p.duration = 0.5f;
            p.bursts = [new ParticleBurst { time = 0, count = 10 }, new ParticleBurst { time = 0.25f, count = 1 }];
            p.startLifetime = new Vector2(100f, 100f);
        });
        p.Play();
        RunSeconds(1.2f); // cycles starting at 0, 0.5 and 1.0; the third one's late burst is still to come
        // Three bursts of 10 and two of 1 make 32; the long lifetime keeps them all in the count.
        Assert.Equal(32, p.particleCount);
    }

    [Fact]
    public void The_pool_never_holds_more_than_its_maximum()
    {
        var p = NewSystem(p =>
        {
            // The burst of 80 alone is more than the pool, so it is full from the first frame and
            // the rate and Emit can add nothing.
            p.maxParticles = 50;
            p.loop = true;
            p.rateOverTime = 600f;
            p.bursts = [new ParticleBurst { time = 0, count = 80 }];
            p.startLifetime = new Vector2(100f, 100f);
        });
        p.Play();
        Step();
        Assert.Equal(50, p.particleCount);
        RunSeconds(1f);
        p.Emit(10);
        Assert.Equal(50, p.particleCount);

        // A maximum beyond what one batch can draw is held to the cap.
        p.maxParticles = 5000;
        // Raising the maximum while the system runs makes room at once, but Emit fills it no
        // further than MaxCapacity.
        p.Emit(ParticleSystem.MaxCapacity + 10);
        Assert.Equal(ParticleSystem.MaxCapacity, p.particleCount);
    }

    [Fact]
    public void At_time_scale_zero_particles_stand_still_unless_they_run_on_real_time()
    {
        // Made before the other system, because the test takes the first stillCount drawn
        // instances to be this one's.
        var still = NewSystem(p =>
        {
            p.loop = true;
            p.rateOverTime = 60f;
            p.startSpeed = new Vector2(3f, 3f);
            p.startLifetime = new Vector2(1f, 1f);
        });
        var real = NewSystem(p =>
        {
            p.loop = true;
            p.rateOverTime = 60f;
            p.startLifetime = new Vector2(1f, 1f);
            p.useUnscaledTime = true;
        });
        still.Play();
        real.Play();
        RunSeconds(0.5f);
        int stillCount = still.particleCount, realCount = real.particleCount;
        var before = Drawn[..stillCount].ToArray();

        Time.timeScale = 0f;
        // Two seconds are twice the lifetime, so the particles on real time have been replaced in
        // full: 60 a second living 1 second keeps about 60 in flight.
        RunSeconds(2f);
        Assert.Equal(stillCount, still.particleCount);
        Assert.Equal(before, Drawn[..stillCount].ToArray());
        // Real time goes on: the first ones have died and new ones keep coming.
        Assert.InRange(real.particleCount, 59, 61);
        Assert.NotEqual(0, realCount);

        Time.timeScale = 1f;
        Step();
        // The clock runs again, so the first particle must have moved; this also shows that the
        // equal positions before were not those of particles without speed.
        Assert.NotEqual(before[0].Position, Drawn[0].Position);
    }

    [Fact]
    public void Stop_lets_particles_live_out_clear_removes_them_and_play_starts_again()
    {
        var p = NewSystem(p =>
        {
            p.loop = true;
            p.rateOverTime = 60f;
            p.startLifetime = new Vector2(0.5f, 0.5f);
        });
        p.Play();
        RunSeconds(1f);
        int flying = p.particleCount;
        // 60 a second with a lifetime of 0.5 seconds settles at about 30.
        Assert.InRange(flying, 29, 31);

        p.Stop();
        // After Stop the system reports not playing at once, although particles still fly; a cycle
        // that ends by itself reports playing until its last particle dies.
        Assert.False(p.isPlaying);
        Step(3);
        Assert.InRange(p.particleCount, 1, flying);
        RunSeconds(0.5f);
        Assert.Equal(0, p.particleCount);

        p.Play();
        RunSeconds(0.25f);
        Assert.True(p.particleCount > 0);
        p.Clear();
        Assert.Equal(0, p.particleCount);
        Assert.True(p.isPlaying, "clearing takes the particles, not the emitter");
        Step(3);
        // The emitter went on after Clear, and three frames at 60 a second give about three new
        // particles.
        Assert.InRange(p.particleCount, 2, 4);
    }

    [Fact]
    public void Hiding_the_object_clears_it_and_showing_it_again_replays_its_burst()
    {
        var p = NewSystem(p =>
        {
            p.playOnAwake = true;
            p.duration = 0.1f;
            p.bursts = [new ParticleBurst { time = 0, count = 12 }];
            p.startLifetime = new Vector2(5f, 5f);
        });
        Step();
        Assert.Equal(12, p.particleCount);

        p.gameObject.SetActive(false);
        // Hiding clears the pool within the call, before any Step.
        Assert.Equal(0, p.particleCount);
        Assert.False(p.isPlaying);
        Step();
        Assert.Equal(0, _screen.ParticlesDrawn);

        p.gameObject.SetActive(true);
        // The lifetime is 5 seconds, so a count of 12 and not 24 shows that the old burst did not
        // come back with the new one.
        Step();
        Assert.Equal(12, p.particleCount);
    }

    [Fact]
    public void Gravity_and_drag_move_world_particles_while_local_ones_ride_with_their_object()
    {
        var falling = NewSystem(p =>
        {
            p.bursts = [new ParticleBurst { time = 0, count = 1 }];
            p.startLifetime = new Vector2(10f, 10f);
            p.gravity = new Vector3(0, -10f, 0);
        }, at: new Vector3(0, 5, 0));
        // A cone angle of zero sends the particle straight along +Z, so its path can be worked out
        // from speed and drag alone.
        var slowing = NewSystem(p =>
        {
            p.bursts = [new ParticleBurst { time = 0, count = 1 }];
            p.startLifetime = new Vector2(10f, 10f);
            p.startSpeed = new Vector2(4f, 4f);
            p.coneAngle = 0f;
            p.drag = 1f;
        }, at: new Vector3(-5, 0, 0));
        var riding = NewSystem(p =>
        {
            p.bursts = [new ParticleBurst { time = 0, count = 1 }];
            p.startLifetime = new Vector2(10f, 10f);
            p.simulationSpace = ParticleSimulationSpace.local;
        }, at: new Vector3(3, 0, 0));
        falling.Play();
        slowing.Play();
        riding.Play();
        // This frame emits the three particles; the second of flight is counted from there.
        Step();
        RunSeconds(1f);

        var frame = _renderer.LastFrame;
        // Finds a system's first particle through its draw entry, whose Start points into the
        // shared run of instances. It reads frame again after the later Step, so it relies on
        // LastFrame being one object that is refilled.
        Vector3 At(ParticleSystem s)
        {
            foreach (var d in frame.Particles)
                if (d.Id == s.Id) return frame.ParticleInstances[d.Start].Position;
            throw new InvalidOperationException("not drawn");
        }
        // Half of g t squared, within the error of whole frames.
        Assert.InRange(At(falling).Y, 5f - 5.3f, 5f - 4.9f);
        // Speed 4 along +Z decaying by e^-t: about 4 (1 - 1/e) = 2.5 units in a second.
        Assert.InRange(At(slowing).Z, 2.4f, 2.7f);

        falling.transform.position += new Vector3(10, 0, 0);
        riding.transform.position += new Vector3(10, 0, 0);
        Step();
        // The world particle keeps its x of 0 when its emitter moves by 10, while the local one
        // goes along from 3 to 13.
        Assert.InRange(At(falling).X, -0.01f, 0.01f);
        Assert.Equal(13f, At(riding).X, 3);
    }

    [Fact]
    public void Colour_and_size_blend_to_their_end_values_over_each_life()
    {
        var p = NewSystem(p =>
        {
            p.bursts = [new ParticleBurst { time = 0, count = 1 }];
            p.startLifetime = new Vector2(1f, 1f);
            p.startSize = new Vector2(0.4f, 0.4f);
            p.endSize = 0f;
            // Both start colours are the same, so the particle's first colour is known whichever
            // way one is chosen between them.
            p.startColor = p.startColorB = new Color(1f, 0.5f, 0f);
            p.endColor = new Color(1, 1, 1, 0);
        });
        p.Play();
        Step();
        Assert.Equal(0.4f, Drawn[0].Size, 2);
        Assert.Equal(1f, Drawn[0].Color.a, 2);
        RunSeconds(0.5f);
        // Half of the 1 second life has passed, so size is halfway from 0.4 to 0 and alpha halfway
        // from 1 to 0.
        Assert.Equal(0.2f, Drawn[0].Size, 2);
        Assert.Equal(0.5f, Drawn[0].Color.a, 1);
        // Green stays at its start value of 0.5. A plain blend towards the end colour's green of 1
        // would give 0.75 here.
        Assert.Equal(0.5f, Drawn[0].Color.g, 2);
    }

    [Fact]
    public void A_steady_frame_of_particles_shadows_and_pictures_allocates_nothing()
    {
        // One system for each shape, with the quad in local space, so that both simulation spaces
        // are covered by the measurement.
        foreach (var shape in new[] { ParticleShape.cube, ParticleShape.sphere, ParticleShape.quad })
            NewSystem(p =>
            {
                p.playOnAwake = true;
                p.loop = true;
                p.maxParticles = 300;
                p.rateOverTime = 400f;
                p.bursts = [new ParticleBurst { time = 0, count = 50 }];
                p.startSpeed = new Vector2(1f, 3f);
                p.spinSpeed = 90f;
                p.particleShape = shape;
                p.simulationSpace = shape == ParticleShape.quad ? ParticleSimulationSpace.local : ParticleSimulationSpace.world;
            });
        for (int i = 0; i < 20; i++)
        {
            var fighter = new GameObject("Fighter");
            fighter.transform.position = new Vector3(i % 3, 0, i);
            fighter.AddComponent<BlobShadow>();
        }
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var icon = new GameObject("Icon");
        icon.transform.SetParent(canvas.transform, false);
        icon.AddComponent<UIImage>().sprite = new Sprite("sprites/icon");

        RunSeconds(2f); // pools full, lists grown
        long bytes = SteadyAllocation.Bytes(() => RunSeconds(2f));
        // Three full pools of 300 make 900. These counts show that the measured frames really drew
        // particles, shadows and a picture, without which zero bytes would mean little.
        Assert.Equal(900, _screen.ParticlesDrawn);
        Assert.Equal(20, _screen.ShadowsDrawn);
        Assert.Equal(1, _screen.PicturesDrawn);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_content_file_sets_up_an_effect_that_plays_when_its_object_is_shown()
    {
        using var content = new TempContent().Json("prefabs/chest_burst", """
            {"objects": [{"name": "ChestBurst", "active": false, "components": [{"type": "ParticleSystem", "fields": {
              "maxParticles": 40, "duration": 0.5, "bursts": [{"time": 0, "count": 25}],
              "startLifetime": [0.8, 1.2], "startSpeed": [3, 6], "startSize": [0.1, 0.2],
              "startColor": "#FFD400", "startColorB": "#FF8A00", "endColor": "#FFFFFF00", "endSize": 0.2,
              "gravity": [0, -9.81, 0], "drag": 0.5, "emitShape": "sphere", "particleShape": "cube",
              "spinSpeed": 360, "simulationSpace": "world", "unlit": true}}]}]}
            """);
        // Registered before the prefab is loaded, because the content file names the component by
        // its type.
        ComponentTypes.Register(typeof(ParticleSystem));
        var burst = Resources.LoadPrefab("prefabs/chest_burst").Instantiate().GetComponent<ParticleSystem>()!;
        Step();
        Assert.Equal(0, burst.particleCount);
        Assert.Equal(ParticleEmitShape.sphere, burst.emitShape);
        Assert.Equal(new Vector2(0.8f, 1.2f), burst.startLifetime);

        // The file does not set playOnAwake and the test does not call Play, so the burst depends
        // on that setting being on by default.
        burst.gameObject.SetActive(true);
        Step();
        Assert.Equal(25, burst.particleCount);
        // Green lies between those of the two start colours, 138 for #FF8A00 and 212 for #FFD400,
        // with a little room for float error.
        Assert.All(Drawn.ToArray(), p => Assert.InRange(p.Color.g, 138 / 255f - 1e-3f, 212 / 255f + 1e-3f));
        // Longer than the 1.2 seconds that the longest-lived particle can last.
        RunSeconds(1.3f);
        Assert.Equal(0, burst.particleCount);
        Assert.False(burst.isPlaying);
    }
}
