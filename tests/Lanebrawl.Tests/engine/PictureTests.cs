/*
 * Checks how a picture is found, decoded, kept and drawn. The cache tests use a PictureCache of
 * plain ints: its decoder notes the file in _reads and returns a number, so nothing is really
 * decoded, while _log collects what the engine reports. Reading ahead runs a second decoder, given
 * to StartReading, and its results enter the cache through FinishSome, which the tests call until
 * it returns true. The last two tests step a world with a recording backend and look at the
 * renderer's last frame for the kind, colour, fill and texture of each draw.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

/// <summary>Pictures: read once by path, a missing or broken one logged once and drawn as its colour; images and sprites hand their picture to the renderer.</summary>
public class PictureTests : EngineFixture
{
    private readonly TempContent _content = new();
    private readonly List<(string message, LogType type)> _log = new();
    /// <summary>
    /// Files passed to the decoder that TryGet uses. The read-ahead decoder does not write here, so
    /// an empty list shows that a draw found its picture already in the cache.
    /// </summary>
    private readonly List<string> _reads = new();

    public PictureTests()
    {
        // Dispose takes this handler off again; otherwise messages logged after the test would
        // still be added to its list.
        Log.MessageReceivedThreaded += Capture;
        // No file is made for sprites/gone, so it is a proper path with nothing behind it, while
        // textures/broken exists and fails in the decoder.
        _content.Png("sprites/icon").Png("textures/broken");
    }

    private void Capture(string message, string stack, LogType type) => _log.Add((message, type));

    // Stands in for a drawing library: a file whose name says broken cannot be decoded.
    private PictureCache<int> NewCache() => new("picture", file =>
    {
        _reads.Add(file);
        // The value is the number of reads so far: the first picture decoded gets 1, the next 2.
        // That differs from the 7 of the read-ahead decoders, so a value tells which decoder made
        // it.
        return file.Contains("broken") ? null : _reads.Count;
    });

    [Theory]
    // resource path, found, what the one error says (none when found)
    [InlineData("sprites/icon", true, null)]
    [InlineData("sprites/gone", false, "picture content/sprites/gone.png: no such file; drawing its colour instead")]
    [InlineData("textures/broken", false, "picture content/textures/broken.png cannot be read as a PNG picture; drawing its colour instead")]
    [InlineData("../outside", false, "picture '../outside' is not a resource path; drawing its colour instead")]
    public void Each_picture_is_read_once_and_a_bad_one_is_reported_once(string path, bool found, string? error)
    {
        // A path that reached the decoder without "broken" in its name would come back found. The
        // rows for sprites/gone and ../outside expect false, so those paths must be turned away
        // before decoding.
        var cache = NewCache();
        for (int frame = 0; frame < 3; frame++)
            Assert.Equal(found, cache.TryGet(path, out _));
        Assert.True(_reads.Count <= 1, "read again on a later frame");
        if (error is null)
        {
            Assert.Empty(_log);
            Assert.Single(cache.Loaded);
            return;
        }
        // Three frames asked for the picture, so a message for each failed try would make three
        // entries and fail here.
        var (message, type) = Assert.Single(_log);
        Assert.Equal(error, message);
        Assert.Equal(LogType.Error, type);
        Assert.Empty(cache.Loaded);
    }

    [Fact]
    public void Pictures_read_ahead_are_not_read_again_and_one_that_fails_is_left_to_its_first_draw_to_report()
    {
        var cache = NewCache();
        var decoded = new List<string>();
        var reading = cache.StartReading(["sprites/icon", "sprites/icon", "textures/broken", "sprites/gone", "../outside"], file =>
        {
            // The decoder may run on another thread than the test, hence the lock.
            lock (decoded) decoded.Add(file);
            return file.Contains("broken") ? null : (int?)7;
        });
        Assert.True(FinishAll(reading, []));
        // Decoded once each, and only what is there: the rest is not looked at ahead.
        Assert.Equal(2, decoded.Count);
        // textures/broken has already failed to decode by now, yet nothing is logged until a draw
        // asks for it below.
        Assert.Empty(_log);
        Assert.True(cache.TryGet("sprites/icon", out int icon));
        Assert.Equal(7, icon);
        Assert.Empty(_reads);
        Assert.False(cache.TryGet("textures/broken", out _));
        var (message, _) = Assert.Single(_log);
        Assert.Equal("picture content/textures/broken.png cannot be read as a PNG picture; drawing its colour instead", message);
    }

    [Fact]
    public void A_picture_drawn_while_it_is_read_ahead_keeps_the_copy_its_draw_read_and_the_other_is_let_go()
    {
        var cache = NewCache();
        // Holds the decoder back so that the draw below surely comes first. The wait ends after 30
        // seconds, so a test that fails before Set does not leave the decoder blocked for good.
        var release = new ManualResetEventSlim();
        var reading = cache.StartReading(["sprites/icon"], _ =>
        {
            release.Wait(TimeSpan.FromSeconds(30));
            return (int?)7;
        });
        // Nothing is handed over before the decoding is done.
        Assert.False(reading.FinishSome(v => v, _ => { }, long.MaxValue));
        // The draw does not wait for the held reading but decodes the file itself through
        // NewCache's decoder, which gives 1.
        Assert.True(cache.TryGet("sprites/icon", out int drawn));
        release.Set();
        var discarded = new List<int>();
        Assert.True(FinishAll(reading, discarded));
        // The late 7 goes to the discard callback, which lets an owner free it, and the cache
        // still holds the 1 that was drawn.
        Assert.Equal([7], discarded);
        Assert.True(cache.TryGet("sprites/icon", out int kept));
        Assert.Equal(drawn, kept);
        Assert.Single(cache.Loaded);
    }

    /// <summary>
    /// Calls FinishSome until it reports that the whole reading is done, or gives false after 30
    /// seconds. Decoded and cached values are both ints here, so the conversion passes them
    /// through; results the cache does not take are added to discarded.
    /// </summary>
    private static bool FinishAll(PictureCache<int>.Reading<int> reading, List<int> discarded) =>
        SpinWait.SpinUntil(() => reading.FinishSome(v => v, discarded.Add, long.MaxValue), TimeSpan.FromSeconds(30));

    [Fact]
    public void An_image_or_sprite_with_a_picture_draws_it_tinted_and_without_one_a_plain_plate()
    {
        World.Screen.width = 1080;
        World.Screen.height = 1920;
        var screen = new RecordingRenderBackend();
        var renderer = new SceneRenderer(screen);
        World.Draw = renderer.Render;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var icon = Resources.LoadSprite("sprites/icon");
        UIImage Image(string name, Sprite? sprite, float fill)
        {
            var go = new GameObject(name);
            go.transform.SetParent(canvas.transform, false);
            var img = go.AddComponent<UIImage>();
            img.sprite = sprite;
            img.fillAmount = fill;
            img.color = new Color(1, 0, 0);
            img.GetComponent<UIRect>()!.sizeDelta = new Vector2(200, 100);
            return img;
        }
        Image("Bar", icon, 0.25f);
        Image("Plate", null, 1f).cornerRadius = 10;
        // The badge stands in the world and not under the canvas, so its draw is looked for in
        // WorldLabels and not in UI.
        var badge = new GameObject("Badge");
        badge.transform.position = new Vector3(0, 0, 5);
        badge.AddComponent<SpriteRenderer>().sprite = icon;

        Step();
        var ui = renderer.LastFrame.UI;
        Assert.Equal(UIDrawKind.Picture, ui[0].Kind);
        Assert.Same(icon, ui[0].Picture);
        Assert.Equal(0.25f, ui[0].PictureFill);
        // The image is 200 wide and filled to 0.25, so the drawn rectangle is 200 × 0.25 = 50
        // wide.
        Assert.Equal(50f, ui[0].Rect.width, 3);
        Assert.Equal(new Color(1, 0, 0), ui[0].Color);
        Assert.Equal(UIDrawKind.Rect, ui[1].Kind);
        Assert.Null(ui[1].Picture);
        Assert.Equal(10f, ui[1].Radius);
        Assert.Equal(UIDrawKind.Picture, renderer.LastFrame.WorldLabels[0].Kind);
        // The bar and the badge; the plate has no sprite and goes out as a plain rectangle.
        Assert.Equal(2, screen.PicturesDrawn);
    }

    [Fact]
    public void A_material_texture_reaches_the_draw_and_an_own_material_keeps_it()
    {
        var screen = new RecordingRenderBackend();
        var renderer = new SceneRenderer(screen);
        World.Draw = renderer.Render;
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var glove = new GameObject("Glove").AddComponent<MeshRenderer>();
        glove.mesh = Primitives.Sphere;
        var shared = new Material("Gloves") { texture = Resources.LoadTexture("textures/broken") };
        glove.sharedMaterial = shared;
        // Going through material instead of sharedMaterial gives the glove a material of its own.
        // The red is set on that one, and the texture set on the shared material must have come
        // along with it.
        glove.material.color = Color.Red;
        Step();
        Assert.Same(shared.texture, renderer.LastFrame.Meshes[0].Texture);
        Assert.Equal(Color.Red, renderer.LastFrame.Meshes[0].Color);
    }

    public override void Dispose()
    {
        Log.MessageReceivedThreaded -= Capture;
        _content.Dispose();
        base.Dispose();
    }
}
