using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The hammers of level 18, swinging in the scene behind the start screen before the first press.</summary>
public sealed class HammerTests : IDisposable
{
    private readonly LevelWalkthrough _run = new("level_018");

    public HammerTests()
    {
        _run.Load();
        // Drawn, as the window draws it: the scene's drawing is part of a frame too.
        _run.Game.World.Draw = new SceneRenderer(_run.Game.Host.ScreenRecorder).Render;
    }

    public void Dispose() => _run.Dispose();

    private List<KnifeController> Hammers() =>
        _run.Game.World.Objects.Select(o => o.GetComponent<KnifeController>()).OfType<KnifeController>().ToList();

    [Fact]
    public void A_hammer_swings_out_rests_swings_back_and_at_once_out_again()
    {
        // A fresh one, watched from its first frame.
        var hammer = Resources.LoadPrefab("prefabs/hammer").Instantiate().GetComponent<KnifeController>()!;
        var swing = hammer.knife!;
        var back = swing.localRotation;
        var swungOut = Rotations.Euler(swing.localEulerAngles.X, swing.localEulerAngles.Y, hammer.rotationDegrees);
        string At(Quaternion q) =>
            MathF.Abs(Quaternion.Dot(q, swungOut)) > 0.99999f ? "out" : MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f ? "back" : "moving";

        // Each stretch of frames the hammer stood out, stood back or moved, and how many frames it lasted.
        var stretches = new List<string>();
        string? last = null;
        int frames = 0;
        for (int i = 0; i < 240; i++)
        {
            _run.Game.Host.Step();
            string now = At(swing.localRotation);
            if (now != last && last is not null)
            {
                stretches.Add($"{last} {frames}");
                frames = 0;
            }
            last = now;
            frames++;
        }

        // Swings of 0.3 s and a rest of 1.2 s out, at 60 frames a second; back it stands only the frame it arrives
        // and the frame the next swing starts from.
        Assert.Equal("back 1, moving 17, out 74, moving 17, back 2, moving 17, out 74, moving 17, back 2, moving 17", string.Join(", ", stretches));
    }

    [Fact]
    public void The_start_screen_over_a_level_of_hammers_allocates_nothing_frame_to_frame()
    {
        Assert.NotEmpty(Hammers());
        // Long enough for the runtime to settle its compiled code; then two whole swings of every hammer.
        _run.Game.Host.RunSeconds(10f);

        long bytes = SteadyAllocation.Bytes(() => _run.Game.Host.RunSeconds(4f));

        Assert.Equal(0, bytes);
        Assert.Empty(_run.Game.Errors);
    }
}
