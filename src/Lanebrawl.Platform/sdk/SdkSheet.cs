using System.Numerics;

namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// A stand-in's sheet over the game: it holds every touch while it stands, and a button acts only when a
/// press both starts and ends on it. It closes once, whether closed by its buttons or taken away.
/// </summary>
internal abstract class SdkSheet : Component
{
    private UIRect?[] _buttons = [];
    private UIRect? _armed;

    /// <summary>True once the sheet has closed: nothing it does after that reaches its caller.</summary>
    protected bool Ended { get; private set; }

    /// <summary>Puts the sheet on its root and takes every touch for it; the first button under a touch answers it.</summary>
    protected static T Place<T>(GameObject root, T sheet, params UIRect?[] buttons) where T : SdkSheet
    {
        sheet._buttons = buttons;
        root.AddComponent(sheet);
        root.world.Input.Capture(sheet);
        return sheet;
    }

    protected internal override void Update()
    {
        if (Ended) return;
        var input = gameObject.world.Input;
        var at = input.mousePosition;
        if (input.CapturedPointerDown(this)) _armed = Under(at);
        if (!input.CapturedPointerUp(this)) return;
        var pressed = _armed;
        _armed = null;
        if (pressed is not null && Under(at) == pressed) Pressed(pressed);
    }

    private UIRect? Under(Vector2 at)
    {
        foreach (var button in _buttons)
            if (button is not null && button.GetScreenRect().Contains(at)) return button;
        return null;
    }

    /// <summary>A press started and ended on this button.</summary>
    protected abstract void Pressed(UIRect button);

    /// <summary>Called once, as the sheet closes.</summary>
    protected abstract void Closed();

    /// <summary>Takes the sheet off the screen and closes it.</summary>
    protected void CloseSheet()
    {
        if (Ended) return;
        gameObject.SetActive(false);
        Destroy(gameObject);
        End();
    }

    protected internal override void OnDestroy() => End();

    private void End()
    {
        if (Ended) return;
        Ended = true;
        gameObject.world.Input.ReleaseCapture(this);
        try { Closed(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
