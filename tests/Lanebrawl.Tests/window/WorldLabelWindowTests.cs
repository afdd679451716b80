/*
 * Builds a small world by hand, without the game, and judges the depth test by reading pixels back
 * from the window. Three plates stand around a blue wall on a grey floor, each in its own colour,
 * so the colour at a plate's projected place tells what was drawn last there. The world is
 * installed as the current one before any object is made, and is shut down and left even when an
 * assertion fails.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>World labels in a real window: the depth test of the graphics driver hides them behind what stands in front.</summary>
[Collection(Display.Name)]
public sealed class WorldLabelWindowTests
{
    [Fact]
    public void A_plate_behind_a_wall_is_hidden_by_it_and_one_on_top_or_in_front_shows()
    {
        using var window = WindowShots.OpenWindow();
        var world = new World();
        World.Current = world;
        try
        {
            world.Screen.width = 540;
            world.Screen.height = 960;
            // Looking down at a floor, as the game's camera does, with a wall standing on it.
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 4, -6);
            cam.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25f * MathF.PI / 180f);
            cam.backgroundColor = Color.Black;
            Block("Floor", new Vector3(0, -0.05f, 10), new Vector3(30, 0.1f, 40), new Color(0.5f, 0.5f, 0.5f));
            Block("Wall", new Vector3(0, 1.5f, 6), new Vector3(6, 3, 0.3f), new Color(0f, 0f, 1f));
            // Seen from the camera at height 4 and z -6, the line to this plate's centre crosses
            // the wall's z of 6 at a height of about 1.86, below the wall's top at 3, so the wall
            // covers it.
            var hidden = Plate("Hidden", new Vector3(-1.5f, 1.5f, 8), new Color(1f, 0f, 0f), onTop: false);
            var onTop = Plate("OnTop", new Vector3(1.5f, 1.5f, 8), new Color(0f, 1f, 0f), onTop: true);
            // Standing on the floor in front of the wall, its lower edge reaching into the floor.
            var standing = Plate("Standing", new Vector3(0, 0.15f, 2), new Color(1f, 1f, 0f), onTop: false);
            var renderer = new SceneRenderer(window.Backend!);
            world.Draw = renderer.Render;
            for (int i = 0; i < 3; i++) world.Step(1f / 60f);
            WindowShots.Shot("labels-depth");
            // The image is held in native memory, so the finally block has to unload it even when
            // an assertion throws.
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            try
            {
                Color At(Vector3 p, float up = 0f)
                {
                    var s = cam.WorldToScreenPoint(p + new Vector3(0, up, 0));
                    // Screen points count up from the bottom and image rows down from the top: a
                    // point at height 700 is read from row 260. The 960 must match the height of
                    // both the window and the world's screen.
                    var c = Raylib_cs.Raylib.GetImageColor(image, (int)s.X, 960 - (int)s.Y);
                    return new Color(c.R / 255f, c.G / 255f, c.B / 255f);
                }
                var behind = At(hidden);
                Assert.True(behind.b > 0.3f && behind.r < 0.2f, $"the plate behind the wall shows through it: {behind}");
                var top = At(onTop);
                Assert.True(top.g > 0.8f && top.b < 0.2f, $"the plate on top is hidden: {top}");
                // Near its lower edge, where it dips under the floor's surface.
                var low = At(standing, -0.2f);
                // The sample lies at 0.15 - 0.2 = -0.05, under the floor's top at 0. A floor drawn
                // over the plate would give its grey, about 0.5, and fail the 0.8 bounds.
                Assert.True(low.r > 0.8f && low.g > 0.8f && low.b < 0.2f, $"the floor cuts the plate that stands on it: {low}");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            world.Shutdown();
            World.Leave(world);
        }
    }

    private static void Block(string name, Vector3 at, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Primitives.Cube;
        // Unlit, so the pixels read back depend on the colour given here and not on lighting.
        r.sharedMaterial = new Material(name) { color = color, unlit = true };
    }

    /// <summary>
    /// Gives back the position it was passed, so the test samples the very point where the plate
    /// was put.
    /// </summary>
    private static Vector3 Plate(string name, Vector3 at, Color color, bool onTop)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var plate = go.AddComponent<SpriteRenderer>();
        plate.size = new Vector2(1f, 0.5f);
        plate.roundness = 0f;
        plate.color = color;
        plate.alwaysOnTop = onTop;
        return at;
    }
}
