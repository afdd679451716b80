using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// What a shipped level shows before the first press, worked out from the camera's menu pose: the
/// fighter's badge and the first sign on the road both in view, apart, below the room kept at the top
/// for the level's title, and the road running on out of the bottom of the screen.
/// </summary>
public sealed class LevelStartFramingTests
{
    // The top of the screen is left to the level's title.
    private const float TitleRoom = 0.15f;

    public static TheoryData<string> LevelsWithASignAtTheStart()
    {
        var data = new TheoryData<string>();
        foreach (var file in LevelSets.Descriptions(Path.Combine(RepoPaths.Root, LevelSets.All[0].Descriptions)))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (LevelSets.Read(file, name).Objects.FirstOrDefault(o => o.Arrow is { Length: > 0 }) is { At: <= 0.06 }) data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsWithASignAtTheStart))]
    public void The_start_shows_the_badge_below_the_first_sign_and_the_road_out_of_the_bottom(string name)
    {
        using var run = new LevelWalkthrough(name);
        run.Load();
        run.Game.Host.Step(10);
        var cam = Camera.main!;
        var screen = run.Game.World.Screen;
        var badge = ScreenBox(cam, run.Game.Player.transform.Find("Badge/Frame")!.gameObject.GetComponent<SpriteRenderer>()!);
        var sign = EngineObject.FindObjectsOfType<TutorialArrow>()
            .OrderBy(a => Vector3.Distance(a.transform.position, run.Game.Player.transform.position)).First();
        var text = ScreenBox(cam, sign.transform.Find("Text")!.gameObject.GetComponent<TextMesh>()!);

        foreach (var (what, box) in new[] { ("badge", badge), ("sign", text) })
        {
            Assert.True(box.x >= 0 && box.x + box.width <= screen.width && box.y >= 0, $"{name}: the {what} at {box} is not wholly in view");
            Assert.True(box.y + box.height <= screen.height * (1 - TitleRoom), $"{name}: the {what} at {box} reaches into the title's room");
        }
        Assert.True(text.y > badge.y + badge.height, $"{name}: the sign at {text} is not above the badge at {badge}");

        // The bottom of the screen looks onto the road drawn on behind the fighter.
        var (origin, direction) = cam.ScreenPointToRay(new Vector2(screen.width / 2f, 0));
        var ground = origin + direction * (-origin.Y / direction.Y);
        var start = run.Game.Player.transform.position;
        float behind = Vector3.Dot(start - ground, run.Game.Player.transform.forward);
        Assert.InRange(behind, 0.5f, LevelBuilder.LeadIn);
    }

    private static ScreenRect ScreenBox(Camera cam, WorldLabel label)
    {
        var p = cam.WorldToScreenPoint(label.transform.position);
        float focal = Screen.height / (2f * MathF.Tan(cam.fieldOfView * Rotations.Deg2Rad * 0.5f));
        float ppu = focal / p.Z;
        var scale = label.transform.lossyScale;
        float w = label.WorldSize.X * MathF.Abs(scale.X) * ppu, h = label.WorldSize.Y * MathF.Abs(scale.Y) * ppu;
        return new ScreenRect(p.X - w / 2, p.Y - h / 2, w, h);
    }
}
