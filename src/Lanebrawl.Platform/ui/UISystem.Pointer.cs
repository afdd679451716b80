using System.Numerics;

namespace Lanebrawl.Platform.UI;

public sealed partial class UISystem
{
    private readonly PointerEventData _pointer = new();
    private Vector2 _lastPosition;
    private bool _held;
    private GameObject? _selected;

    /// <summary>Screen pixels a held pointer must travel before the press turns into a drag.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>The element the last press selected (an input field while it is being typed into), if any.</summary>
    public GameObject? selectedObject => EngineObject.IsNone(_selected) ? null : _selected;

    /// <summary>Selects an element (or none): the old one hears that it was deselected, the new one that it was selected.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (EngineObject.IsNone(go)) go = null;
        var old = selectedObject;
        if (ReferenceEquals(old, go)) return;
        _selected = go;
        Execute<IDeselectHandler>(old, static (h, e) => h.OnDeselect(e));
        if (ReferenceEquals(_selected, go)) Execute<ISelectHandler>(go, static (h, e) => h.OnSelect(e));
    }

    /// <summary>Whether the pointer would land on a UI element.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => UIRaycaster.Raycast(_world, screenPoint) is not null;

    private void ProcessPointer()
    {
        var input = _world.Input;
        var e = _pointer;
        var pos = input.mousePosition;
        e.position = pos;
        e.delta = pos - _lastPosition;
        _lastPosition = pos;
        e.scrollDelta = Vector2.Zero;
        if (input.GetMouseButtonDown(0)) Press(e, pos);
        if (_held) Move(e, pos);
        if (input.GetMouseButtonUp(0) && _held) Release(e, pos);
        var scroll = input.mouseScrollDelta;
        if (scroll != Vector2.Zero) Scroll(e, pos, scroll);
    }

    private GameObject? HitAt(Vector2 pos) => UIRaycaster.Raycast(_world, pos)?.gameObject;

    private void Press(PointerEventData e, Vector2 pos)
    {
        var hit = HitAt(pos);
        e.pointerCurrentRaycast = hit;
        e.pressPosition = pos;
        e.delta = Vector2.Zero;
        e.dragging = false;
        e.eligibleForClick = true;
        // A press anywhere else (the game behind included) takes the selection away.
        SetSelectedGameObject(HandlerOf<ISelectHandler>(hit));
        var down = HandlerOf<IPointerDownHandler>(hit);
        Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
        e.pointerPress = down ?? HandlerOf<IPointerClickHandler>(hit);
        e.pointerDrag = HandlerOf<IDragHandler>(hit);
        _held = true;
    }

    private void Move(PointerEventData e, Vector2 pos)
    {
        var drag = e.pointerDrag;
        if (EngineObject.IsNone(drag)) return;
        if (!e.dragging && Vector2.Distance(pos, e.pressPosition) >= dragThreshold)
        {
            Execute<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
            e.dragging = true;
            // Dragging something else (a list under a button) takes the press from the button.
            if (!ReferenceEquals(e.pointerPress, drag))
            {
                Execute<IPointerUpHandler>(e.pointerPress, static (h, e) => h.OnPointerUp(e));
                e.eligibleForClick = false;
                e.pointerPress = null;
            }
        }
        if (e.dragging && e.delta != Vector2.Zero) Execute<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData e, Vector2 pos)
    {
        var hit = HitAt(pos);
        e.pointerCurrentRaycast = hit;
        var press = e.pointerPress;
        Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
        if (e.eligibleForClick && !EngineObject.IsNone(press) && ReferenceEquals(press, HandlerOf<IPointerClickHandler>(hit)))
            Execute<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
        if (e.dragging) Execute<IEndDragHandler>(e.pointerDrag, static (h, e) => h.OnEndDrag(e));
        e.pointerPress = null;
        e.pointerDrag = null;
        e.dragging = false;
        e.eligibleForClick = false;
        _held = false;
    }

    private void Scroll(PointerEventData e, Vector2 pos, Vector2 scroll)
    {
        var hit = HitAt(pos);
        e.pointerCurrentRaycast = hit;
        e.scrollDelta = scroll;
        Execute<IScrollHandler>(HandlerOf<IScrollHandler>(hit), static (h, e) => h.OnScroll(e));
        e.scrollDelta = Vector2.Zero;
    }

    /// <summary>The first object from <paramref name="from"/> up through its parents with an enabled component taking the event.</summary>
    private static GameObject? HandlerOf<T>(GameObject? from) where T : class
    {
        if (EngineObject.IsNone(from)) return null;
        for (var t = from!.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    private void Execute<T>(GameObject? go, Action<T, PointerEventData> call) where T : class
    {
        if (EngineObject.IsNone(go)) return;
        var comps = go!.ComponentList;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].isActiveAndEnabled) continue;
            try { call(handler, _pointer); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
