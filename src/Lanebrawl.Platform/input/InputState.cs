using System.Numerics;

namespace Lanebrawl.Platform.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>
/// Pointer input for one world. Screen coordinates are pixels from the bottom-left corner, y up.
/// Pointer 0 is the mouse (the primary pointer); pointer 1 is a second finger a host may simulate.
/// Hosts queue every press, release and move as it comes. Each frame reads them in order, at most one press
/// and one release of a pointer: a click that did not move is read whole in one frame, and whatever else
/// came in the same frame waits for the next, so no click is lost and none is read out of order.
/// </summary>
public sealed class InputState
{
    public const int MaxPointers = 2;

    private readonly Queue<(int id, bool down, Vector2 pos)> _events = new();
    private readonly Pointer[] _pointers = new Pointer[MaxPointers];
    private readonly HashSet<int> _keysDown = new();
    private readonly HashSet<int> _keysPressed = new();
    private readonly HashSet<int> _keysReleased = new();
    private readonly Queue<(int key, bool down)> _keyEvents = new();
    private readonly System.Text.StringBuilder _typed = new();
    private readonly System.Text.StringBuilder _typedPending = new();
    private Vector2 _scrollPending;

    // While something holds the input (a full-screen ad), the game side sees no pointer or key at all.
    private object? _captor;

    private struct Pointer
    {
        public bool Down;
        // Pressed while the input was held: the game side ignores it until it is released.
        public bool Swallowed;
        public bool Pressed;
        public bool Released;
        public Vector2 Position;
        public Vector2 PreviousPosition;
    }

    /// <summary>When off, only the primary pointer is seen (the game scene reads one finger).</summary>
    public bool multiTouchEnabled { get; set; } = true;

    // ---- Host side ----

    public void QueuePointer(int id, bool down, Vector2 position)
    {
        if ((uint)id >= MaxPointers) return;
        _events.Enqueue((id, down, position));
    }

    public void QueueKey(int key, bool down) => _keyEvents.Enqueue((key, down));

    public void QueueText(string text) => _typedPending.Append(text);

    /// <summary>Mouse-wheel movement in notches (y up: away from the user).</summary>
    public void QueueScroll(Vector2 delta) => _scrollPending += delta;

    internal void BeginFrame()
    {
        for (int i = 0; i < MaxPointers; i++)
        {
            // A swallowed touch is forgotten only in the frame after it lifted, so its release stays unseen too.
            if (_captor is null && !_pointers[i].Down) _pointers[i].Swallowed = false;
            _pointers[i].Pressed = false;
            _pointers[i].Released = false;
            _pointers[i].PreviousPosition = _pointers[i].Position;
        }
        while (_events.Count > 0)
        {
            var (id, down, pos) = _events.Peek();
            ref var p = ref _pointers[id];
            if (!JoinsThisFrame(in p, down, pos)) break;
            _events.Dequeue();
            if (down && !p.Down) { p.Pressed = true; p.PreviousPosition = pos; p.Swallowed = _captor is not null; }
            if (!down && p.Down) p.Released = true;
            p.Down = down;
            p.Position = pos;
        }
        _keysPressed.Clear();
        _keysReleased.Clear();
        while (_keyEvents.Count > 0)
        {
            var (key, down) = _keyEvents.Dequeue();
            if (down && _keysDown.Add(key)) _keysPressed.Add(key);
            if (!down && _keysDown.Remove(key)) _keysReleased.Add(key);
        }
        _typed.Clear();
        _typed.Append(_typedPending);
        _typedPending.Clear();
        mouseScrollDelta = _scrollPending;
        _scrollPending = Vector2.Zero;
    }

    internal void EndFrame() { }

    // Once a pointer was pressed or released this frame, only what leaves that reading true joins it: a release
    // where it was pressed (a click within one frame) or a repeat of where it is. A press after a release, or a
    // move, would be read in the wrong order or at the wrong place by readers of the frame's state.
    private static bool JoinsThisFrame(in Pointer p, bool down, Vector2 pos)
    {
        if (!p.Pressed && !p.Released) return true;
        return pos == p.Position && !(down && p.Released);
    }

    // ---- Holding the input ----

    public bool IsCaptured => _captor is not null;

    /// <summary>From now on only <paramref name="owner"/> sees the pointers, through the Captured reads.</summary>
    public void Capture(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _captor = owner;
        for (int i = 0; i < MaxPointers; i++)
            if (_pointers[i].Down) _pointers[i].Swallowed = true;
    }

    /// <summary>Gives the input back; a finger still down stays unseen until it lifts.</summary>
    public void ReleaseCapture(object owner)
    {
        if (ReferenceEquals(_captor, owner)) _captor = null;
    }

    public bool CapturedPointerDown(object owner) => ReferenceEquals(_captor, owner) && _pointers[0].Pressed;

    public bool CapturedPointerUp(object owner) => ReferenceEquals(_captor, owner) && _pointers[0].Released;

    // ---- Game side ----

    public Vector2 mousePosition => _pointers[0].Position;

    private bool Seen(int i) => _captor is null && !_pointers[i].Swallowed;

    public bool GetMouseButtonDown(int button) => button == 0 && Seen(0) && _pointers[0].Pressed;

    public bool GetMouseButton(int button) => button == 0 && Seen(0) && (_pointers[0].Down || _pointers[0].Released);

    public bool GetMouseButtonUp(int button) => button == 0 && Seen(0) && _pointers[0].Released;

    public int touchCount => CountTouches(multiTouchEnabled ? MaxPointers : 1);

    /// <summary>Every finger, whatever <see cref="multiTouchEnabled"/> says: for tools laid over the game.</summary>
    public int allTouchCount => CountTouches(MaxPointers);

    public Touch GetTouch(int index) => FindTouch(index, multiTouchEnabled ? MaxPointers : 1);

    /// <summary>The i-th of every finger down, whatever <see cref="multiTouchEnabled"/> says.</summary>
    public Touch GetAnyTouch(int index) => FindTouch(index, MaxPointers);

    private int CountTouches(int limit)
    {
        int n = 0;
        for (int i = 0; i < limit; i++)
            if (Seen(i) && (_pointers[i].Down || _pointers[i].Released)) n++;
        return n;
    }

    /// <summary>The i-th pointer that is down (or was released this frame).</summary>
    private Touch FindTouch(int index, int limit)
    {
        int n = 0;
        for (int i = 0; i < limit; i++)
        {
            ref var p = ref _pointers[i];
            if (!Seen(i) || !(p.Down || p.Released)) continue;
            if (n++ != index) continue;
            var delta = p.Position - p.PreviousPosition;
            var phase = p.Pressed ? TouchPhase.Began
                : p.Released ? TouchPhase.Ended
                : delta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            return new Touch(i, p.Position, p.Pressed ? Vector2.Zero : delta, phase);
        }
        throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
    }

    public bool GetKey(int key) => _captor is null && _keysDown.Contains(key);

    public bool GetKeyDown(int key) => _captor is null && _keysPressed.Contains(key);

    public bool GetKeyUp(int key) => _captor is null && _keysReleased.Contains(key);

    /// <summary>Mouse-wheel notches this frame (y positive: scrolled up).</summary>
    public Vector2 mouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public string inputString => _captor is not null || _typed.Length == 0 ? "" : _typed.ToString();
}
