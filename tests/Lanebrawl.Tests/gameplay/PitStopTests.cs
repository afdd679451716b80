using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The pit stop on level 23, played as a player meets it: the offer in slow motion when the fighter
/// reaches it, and every way it ends, with time, steering and the camera put back each time.
/// </summary>
public sealed class PitStopTests
{
    private const float VideoSeconds = 2f;

    private static AdNetworkSettings Network(bool showFails = false) => new()
    {
        initDelaySeconds = 0.2f,
        loadSeconds = 0.3f,
        showFails = showFails,
        rewardedSeconds = VideoSeconds,
    };

    private static LevelWalkthrough RunToTheOffer(bool seen, AdNetworkSettings? ads)
    {
        var run = new LevelWalkthrough("level_023") { Ads = ads, EditRecord = r => r.pitStopRVSeen = seen };
        run.Start();
        run.PlayTo(run.Description.Win, 0.52);
        Assert.True(run.Game.Host.RunUntil(() => run.PitStop!.OfferOpen, 10f), "the offer never opened: " + run.Story);
        return run;
    }

    private static void Press(HeadlessHost host, UIButton? button)
    {
        Assert.True(button is { gameObject.activeInHierarchy: true }, "the button is not on screen");
        host.PointerUp();
        host.Step();
        var r = button!.GetComponent<UIRect>()!.GetScreenRect();
        host.TapCentre(r);
    }

    // How far off the road's centre line the fighter stands, and which side.
    private static float Lateral(LevelWalkthrough run)
    {
        var road = run.Game.Player.GetComponent<SplineFollower>()!.spline!;
        var p = run.Game.Player.transform.position;
        var at = road.Project(p);
        return Vector3.Dot(p - at.position, at.right);
    }

    [Theory]
    [InlineData("free")]
    [InlineData("video completed")]
    [InlineData("video closed early")]
    [InlineData("video refused")]
    [InlineData("video fails to show")]
    [InlineData("declined")]
    [InlineData("run past")]
    public void Every_way_the_offer_ends_puts_time_back_and_only_taking_it_sends_the_fighter_down_the_lane(string outcome)
    {
        bool free = outcome == "free";
        using var run = RunToTheOffer(seen: !free, ads: free ? null : Network(showFails: outcome == "video fails to show"));
        var game = run.Game;
        var host = game.Host;
        var pit = run.PitStop!;
        var popup = pit.rvPopUp!;

        Assert.Equal(0.2f, Time.timeScale);
        Assert.False(game.Movement.CanMove);
        Assert.True(popup.Shown);
        Assert.False(popup.NoThanks!.gameObject.activeSelf);
        // The free offer has its own wording and no video icon.
        Assert.Equal(free, popup.transform.Find("Card/FirstTime")!.gameObject.activeSelf);
        Assert.Equal(!free, popup.transform.Find("Card/Default")!.gameObject.activeSelf);
        Assert.Equal(!free, popup.transform.Find("Card/GetIt/Icon")!.gameObject.activeSelf);

        bool taken = false;
        switch (outcome)
        {
            case "free":
                Press(host, popup.GetIt);
                taken = true;
                Assert.True(game.Record.pitStopRVSeen);
                Assert.Equal(1f, Time.timeScale);
                break;
            case "video completed":
                Press(host, popup.GetIt);
                Assert.Equal(0f, Time.timeScale);
                host.RunSeconds(VideoSeconds + 0.3f);
                game.TapAdClose();
                taken = true;
                break;
            case "video closed early":
                Press(host, popup.GetIt);
                host.RunSeconds(0.5f);
                Assert.Equal(0f, Time.timeScale);
                game.TapAdClose();
                break;
            case "video refused":
                VexoAds.Settings!.Enabled = false;
                Press(host, popup.GetIt);
                // Nobody answers a refused request with a video: time comes back in the same press.
                Assert.Equal(1f, Time.timeScale);
                break;
            case "video fails to show":
                Press(host, popup.GetIt);
                break;
            case "declined":
                // The decline comes after a short wait of real time, though the run is slowed.
                host.RunSeconds(1f);
                Assert.False(popup.NoThanks.gameObject.activeSelf);
                host.RunSeconds(0.7f);
                Press(host, popup.NoThanks);
                break;
            case "run past":
                host.PointerDown(game.World.Screen.width / 2f, game.World.Screen.height * 0.3f);
                Assert.True(host.RunUntil(() => !pit.OfferOpen, 15f), "the offer outlived the pit stop");
                break;
        }
        // A video that fails to show says so a quarter second of real time later.
        host.RunSeconds(0.5f);

        Assert.Equal(1f, Time.timeScale);
        Assert.False(pit.OfferOpen);
        Assert.False(popup.Shown);
        Assert.Null(AdOverlay.Showing);
        Assert.True(game.Record.pitStopRVSeen);
        // A pressed accept closes the pit stop for the rest of the level, whatever the video did.
        Assert.Equal(outcome is "declined" or "run past", pit.CanBeEntered);

        // Down the lane the fighter runs well off the road to its left and takes the lane's golden gloves;
        // passed by, it stays on the road.
        int before = game.Player.characterLevel;
        var road = game.Player.GetComponent<SplineFollower>()!.spline!;
        float furthest = 0f;
        for (int i = 0; i < 60 * 10 && road.Project(game.Player.transform.position).percent < 0.685; i++)
        {
            host.Step();
            furthest = MathF.Min(furthest, Lateral(run));
        }
        host.RunSeconds(0.3f);
        if (taken) Assert.True(furthest < -4f, $"the fighter never went down the lane ({furthest:0.0}): {run.Story}");
        else Assert.True(furthest > -2.6f, $"the fighter left the road ({furthest:0.0}): {run.Story}");
        Assert.Equal(taken ? before + 6 : before, game.Player.characterLevel);
        Assert.True(game.Movement.CanMove, "steering did not come back");
        Assert.Empty(game.Errors);
    }


    [Theory]
    [InlineData("level_023", true)]
    [InlineData("level_023", false)]
    [InlineData("level_024", true)]
    [InlineData("level_024", false)]
    public void The_way_through_wins_whether_the_pit_stop_is_taken_or_passed(string level, bool take)
    {
        using var run = new LevelWalkthrough(level) { TakePitStop = take };
        run.Win();
        Assert.Equal(1, run.PitStopsOffered);
        Assert.True(run.Completed && run.FailedBy is null, run.Story);
        Assert.Contains(take ? "pit stop taken" : "pit stop passed", run.Log);
        Assert.True(run.LevelAtTheBoss <= run.Description.Cap, run.Story);
        Assert.Equal(take, run.Game.Record.pitStopRVSeen);
        Assert.Empty(run.Game.Errors);
    }

    [Theory]
    [InlineData("level_023")]
    [InlineData("level_024")]
    public void The_pit_stops_edges_take_the_environments_edge_material(string level)
    {
        using var run = new LevelWalkthrough(level);
        run.Load();
        var manager = EngineObject.FindObjectOfType<BackgroundColorManager>()!;
        var look = manager.colorAndEnvChangeContainer!.GetChild(manager.currentEnvIndex);
        var edges = look.gameObject.GetComponent<EdgesMaterialRef>()!.edgesMaterial;
        Assert.NotNull(edges);
        foreach (var name in new[] { "OuterEdge", "FrontEdge", "BackEdge" })
            Assert.Same(edges, run.PitStop!.transform.Find(name)!.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    [Fact]
    public void After_the_first_pit_stop_no_ready_video_means_no_offer_and_no_slow_motion()
    {
        using var run = new LevelWalkthrough("level_023") { EditRecord = r => r.pitStopRVSeen = true };
        run.Start();
        run.PlayTo(run.Description.Win, 0.6);
        Assert.Contains(run.Log, l => l.StartsWith("+", StringComparison.Ordinal));
        Assert.Equal(0, run.PitStopsOffered);
        Assert.False(run.PitStop!.rvPopUp!.Shown);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(run.Game.Movement.CanMove);
    }

    [Fact]
    public void The_offer_hears_only_its_own_videos_and_only_the_fighters_pickup_box()
    {
        using var run = RunToTheOffer(seen: true, ads: Network());
        var pit = run.PitStop!;
        var host = run.Game.Host;

        // Another screen's video answering while the offer stands changes nothing here.
        RV_Manager.OnRewardedVideoFailed.Invoke(RewardType.revive);
        RV_Manager.OnRewardedVideoCompleted.Invoke(RewardType.revive);
        host.Step();
        Assert.True(pit.OfferOpen);
        Assert.Equal(0.2f, Time.timeScale);
        Assert.False(run.Game.Movement.CanMove);

        // A box of the pickup layer that is not the fighter's comes and goes through the trigger unseen.
        var stray = new GameObject("Stray") { layer = GameLayers.PickupBox };
        stray.AddComponent<Rigidbody>().isKinematic = true;
        stray.AddComponent<BoxCollider>().isTrigger = true;
        stray.transform.position = pit.transform.position + pit.transform.forward * -4f + Vector3.UnitY;
        host.Step(3);
        stray.transform.position += Vector3.UnitY * 50f;
        host.Step(3);
        Assert.True(pit.OfferOpen);

        // The decline ends it; the pit stop still hears no later video of its own.
        host.RunSeconds(2f);
        Press(host, pit.rvPopUp!.NoThanks);
        host.Step();
        RV_Manager.OnRewardedVideoCompleted.Invoke(RewardType.pitStop_RV);
        host.RunSeconds(1f);
        Assert.True(Lateral(run) > -2.6f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_camera_turns_toward_the_lane_from_the_roads_heading()
    {
        using var run = RunToTheOffer(seen: false, ads: null);
        var rig = CameraController.instance!.transform;
        var pit = run.PitStop!;
        // The road comes to the pit stop heading some 6 degrees right of +z: a yaw set outright would miss by that much.
        float heading = rig.eulerAngles.Y;
        Assert.InRange(heading, 4f, 12f);
        float a = AngleDegrees(rig.forward, pit.transform.Find("CameraTarget")!.position - rig.position);
        run.Game.Host.RunSeconds(2.5f); // the turn takes 0.4 s of a time slowed to a fifth
        Assert.InRange(Signed(rig.eulerAngles.Y - (heading - a)), -1.5f, 1.5f);

        Press(run.Game.Host, pit.rvPopUp!.NoThanks);
        run.Game.Host.RunSeconds(1f);
        Assert.InRange(Signed(rig.eulerAngles.Y - run.Game.Player.GetComponent<SplineFollower>()!.transform.eulerAngles.Y), -1f, 1f);
    }

    private static float Signed(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    private static float AngleDegrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void The_roads_edge_opens_on_the_pit_stops_side_and_every_piece_stays_on_the_road()
    {
        using var run = new LevelWalkthrough("level_023");
        run.Load();
        var pit = run.PitStop!;
        var mesh = pit.spline!.GetComponent<SplineMesh>()!;
        var modifier = pit.GetComponent<PitStopSplineModifier>()!;
        var edge = mesh.GetChannel(modifier.baseEdge);
        var middle = mesh.GetChannel(modifier.middleEdge);
        var after = mesh.GetChannel(modifier.finalEdge);
        Assert.StartsWith("leftEdge", edge.name);
        var left = edge;
        double leftTo = Math.Max(after.clipTo, edge.clipTo);
        Assert.Equal(Vector3.One, pit.transform.localScale);
        // Open at the lane's mouth (0.57 + 4.5 m) and again where it rejoins; closed between.
        Assert.InRange(edge.clipTo, 0.565, 0.575);
        Assert.True(middle.clipFrom > edge.clipTo && middle.clipTo > middle.clipFrom && after.clipFrom > middle.clipTo);
        Assert.True(after.clipTo > after.clipFrom);

        // Moved to the right and to the very end, it opens the other edge, is mirrored, and clips inside the road.
        pit.direction = PitStopController.Direction.Right;
        pit.percent = 0.999f;
        pit.Setup();
        edge = mesh.GetChannel(modifier.baseEdge);
        Assert.StartsWith("rightEdge", edge.name);
        Assert.Equal(new Vector3(-1, 1, 1), pit.transform.localScale);
        for (int i = 0; i < mesh.channelCount; i++)
        {
            var c = mesh.GetChannel(i);
            Assert.InRange(c.clipFrom, 0, 1);
            Assert.InRange(c.clipTo, 0, 1);
        }
        Assert.Single(Enumerable.Range(0, mesh.channelCount), i => mesh.GetChannel(i).name == PitStopSplineModifier.MiddleEdgeName);
        // The left edge got its whole stretch back.
        Assert.Equal(leftTo, left.clipTo);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_scripted_player_of_the_soak_takes_or_passes_the_pit_stop_and_wins_the_level(bool take)
    {
        using var game = new GameHarness();
        game.SeedRecord(r => r.currentLevel = 23);
        game.World.Scenes.LoadImmediate(GameBoot.GameScene);
        game.World.Draw = null;
        var player = new ScriptedPlayer(game.World) { TakePitStops = take, Plan = LevelSets.WayThrough("levels/level_023") };
        bool completed = false, failed = false;
        GameEvents.OnLevelCompleted += (level, score) => completed = true;
        GameEvents.OnLevelFailed += (level, id, revive, boss) => failed = true;
        for (int f = 0; f < 60 * 120 && !completed && !failed; f++)
        {
            player.Frame();
            game.Host.Step();
        }
        Assert.True(completed && !failed, player.Seen());
        Assert.Equal(take, game.Record.pitStopRVSeen);
        Assert.Empty(game.Errors);
    }
}
