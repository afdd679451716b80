using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Lanebrawl.Platform.Hosts;

/// <summary>
/// Every press and release of the left and right mouse buttons as the window system delivers them, in order,
/// with where the pointer was. Raylib keeps only each button's state at the end of a frame, so a click that
/// is pressed and released within one frame (a touchpad's tap, a quick click) never shows in it. Its window
/// library reports each one to a callback, which is built into Raylib's native library but not exported:
/// it is found through the library's symbol table and placed before Raylib's own, which it still calls.
/// Where it cannot be found, <see cref="Install"/> says so and the host reads the buttons once a frame.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    public readonly record struct ButtonEvent(int Button, bool Down, Vector2 Position);

    private const int Press = 1, Release = 0;

    private static readonly Queue<ButtonEvent> Pending = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    /// <summary>Puts the callback in place for the open window; false where it cannot be reached.</summary>
    public static bool Install()
    {
        Pending.Clear();
        var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)FindSetCallback();
        nint window = (nint)RL.GetWindowHandle();
        if (setCallback == null || window == 0) return false;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
        nint previous = setCallback(window, (nint)ours);
        if (previous == 0)
        {
            // Raylib took no presses this way: leave the window as it was.
            setCallback(window, 0);
            return false;
        }
        _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        return true;
    }

    public static bool TryNext(out ButtonEvent e) => Pending.TryDequeue(out e);

    private static nint FindSetCallback()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var raylib)) return 0;
        if (!NativeLibrary.TryGetExport(raylib, "GetWindowHandle", out var exported)) return 0;
        return ElfSymbols.Find(exported, "GetWindowHandle", "glfwSetMouseButtonCallback");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        _raylibCallback(window, button, action, mods);
        if (button > 1 || (action != Press && action != Release)) return;
        // Raylib has already taken every move delivered before this press, so this is where it happened.
        var at = RL.GetMousePosition();
        Pending.Enqueue(new ButtonEvent(button, action == Press, at));
    }
}
