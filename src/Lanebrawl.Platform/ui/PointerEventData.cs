using System.Numerics;

namespace Lanebrawl.Platform.UI;

/// <summary>What the UI knows about the primary pointer when it raises an event. Screen pixels, bottom-left origin.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>Mouse-wheel notches (y positive: up).</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The object under the pointer when the event was raised.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The object that took the press; cleared when a drag of something else takes it away.</summary>
    public GameObject? pointerPress { get; internal set; }

    public GameObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Still a click if released on the pressed element.</summary>
    public bool eligibleForClick { get; internal set; }
}
