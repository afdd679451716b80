/*
 * Lets components read input without holding a reference to a world. Each member passes straight
 * through to the InputState of World.Current and keeps nothing itself, so a current world must be
 * available when one is used.
 */
using System.Numerics;

namespace Lanebrawl.Platform.Scene;

/// <summary>Static view of the current world's input, for components.</summary>
public static class Input
{
    /// <summary>
    /// Looked up again on each access, so a change of the current world takes effect at the next
    /// read.
    /// </summary>
    private static InputState S => World.Current.Input;

    public static Vector2 mousePosition => S.mousePosition;
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static int allTouchCount => S.allTouchCount;
    public static Touch GetAnyTouch(int index) => S.GetAnyTouch(index);
    public static bool GetKey(int key) => S.GetKey(key);
    public static bool GetKeyDown(int key) => S.GetKeyDown(key);
    public static bool GetKeyUp(int key) => S.GetKeyUp(key);
    public static string inputString => S.inputString;
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;

    public static bool multiTouchEnabled
    {
        get => S.multiTouchEnabled;
        set => S.multiTouchEnabled = value;
    }
}
