/*
 * Helpers that assemble UI objects from code: Root makes the canvas object, Centered and Stretched
 * place children through Child, and Image and Text add the visible component to an object and
 * return it for later changes.
 */
using System.Numerics;

namespace Lanebrawl.Platform.Sdk;

/// <summary>Builds the stand-ins' screens in code: a persistent canvas root and laid-out children.</summary>
internal static class SdkUi
{
    /// <summary>
    /// The root outlives scene loads, so whoever opens a screen has to destroy it when done.
    /// </summary>
    public static GameObject Root(World world, string name, int sortingOrder)
    {
        var root = new GameObject(world, name);
        EngineObject.DontDestroyOnLoad(root);
        // Set before the canvas is enabled: the drawing order is sorted when it is added.
        root.AddComponent(new Canvas { sortingOrder = sortingOrder });
        return root;
    }

    public static GameObject Child(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(parent.world, name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent(new UIRect { anchorMin = anchorMin, anchorMax = anchorMax, pivot = pivot, anchoredPosition = position, sizeDelta = size });
        return go;
    }

    /// <summary>
    /// Position is the offset of the child's centre from the parent's centre.
    /// </summary>
    public static GameObject Centered(GameObject parent, string name, Vector2 position, Vector2 size) =>
        Child(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    /// <summary>
    /// The anchors span the parent from corner to corner with no extra size, so the child covers it
    /// whole.
    /// </summary>
    public static GameObject Stretched(GameObject parent, string name) =>
        Child(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    public static UIImage Image(GameObject go, string hex, float cornerRadius = 0) =>
        (UIImage)go.AddComponent(new UIImage { color = Hex(hex), cornerRadius = cornerRadius });

    public static UIText Text(GameObject go, string text, float fontSize, string hex) =>
        (UIText)go.AddComponent(new UIText { text = text, fontSize = fontSize, color = Hex(hex) });

    /// <summary>
    /// A colour string that cannot be parsed gives white instead of an error.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
