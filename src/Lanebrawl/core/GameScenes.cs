using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>The build list: 0 the splash scene, 1 the game scene, 2 the god-mode copy of the game scene.</summary>
public static class GameScenes
{
    public static ISceneSource[] BuildList() => new ISceneSource[]
    {
        new SceneBuilder("splash", BuildSplash),
        new SceneBuilder("game", BuildGame),
        new SceneBuilder("godmode", BuildGame),
    };

    private static void BuildSplash(World w)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var bg = new GameObject("Background");
        bg.transform.SetParent(canvas.transform, false);
        var rect = bg.AddComponent<UIRect>();
        rect.Stretch();
        bg.AddComponent<UIImage>().color = new Color(0.11f, 0.09f, 0.2f);
        var logo = new GameObject("Logo");
        logo.transform.SetParent(canvas.transform, false);
        var lr = logo.AddComponent<UIRect>();
        lr.sizeDelta = new Vector2(1000, 300);
        var text = logo.AddComponent<UIText>();
        text.text = "LANEBRAWL";
        text.fontSize = 150;
        text.color = new Color(1f, 0.8f, 0.2f);
        text.outlineColor = new Color(0.5f, 0.1f, 0.1f);
        text.outlineWidth = 6;
        new GameObject("Splash").AddComponent<SplashLogo>();
    }

    private static void BuildGame(World w)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 7, -9);
        cam.transform.LookAt(new Vector3(0, 0, 8));
        var sun = new GameObject("Directional Light");
        sun.AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().mesh = Primitives.Plane;
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("Ground") { color = new Color(0.45f, 0.78f, 0.38f) };
        ground.transform.localScale = new Vector3(40, 1, 400);
        var box = new GameObject("Marker");
        box.AddComponent<MeshRenderer>().mesh = Primitives.Cube;
        box.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("Marker") { color = new Color(0.95f, 0.45f, 0.2f) };
        box.transform.position = new Vector3(2, 0.5f, 4);
        box.transform.eulerAngles = new Vector3(0, 30, 0);
    }
}
