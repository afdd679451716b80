using System.Numerics;

namespace Lanebrawl.Platform.UI;

using Time = Lanebrawl.Platform.Scene.Time;

/// <summary>
/// The base of a screen's panel: shown and hidden with one of the skin's transitions, it takes every
/// press that lands on it while it is open (a backdrop over the whole screen when it has no picture of
/// its own), so nothing behind it answers. The UI knows which panels are open
/// (<see cref="UISystem.openPanels"/>). Transitions run on real time: a paused game still opens its menus.
/// </summary>
public class UIPanel : Component
{
    /// <summary>The skin's transition this panel comes and goes with; empty or unknown shows it at once.</summary>
    public string transition = "popIn";

    /// <summary>Called once a hide has finished and the panel's object is off.</summary>
    public readonly UIEvent onHidden = new();

    private UICanvasGroup? _group;
    private UIRect? _rect;
    private float _t = 1f;
    private bool _hiding;
    private Vector2 _restPosition;
    private bool _hasRest;

    /// <summary>Open from its show until its hide begins.</summary>
    public bool isOpen => isActiveAndEnabled && !_hiding;

    /// <summary>A transition is running.</summary>
    public bool isAnimating => isActiveAndEnabled && _t < 1f;

    protected internal override void Awake()
    {
        _rect = GetComponent<UIRect>();
        _group = GetComponent<UICanvasGroup>() ?? (UICanvasGroup)gameObject.AddComponent(new UICanvasGroup());
        if (GetComponent<UIGraphic>() is null)
        {
            // Nothing of its own to press: a clear backdrop over the screen takes the presses.
            var backdrop = (UIImage)gameObject.AddComponent(new UIImage { color = Color.Clear });
            backdrop.raycastTarget = true;
        }
    }

    protected internal override void OnEnable() => gameObject.world.UI.PanelOpened(this);

    protected internal override void OnDisable()
    {
        gameObject.world.UI.PanelClosed(this);
        if (_hiding) Rest();
        _hiding = false;
        _t = 1f;
    }

    /// <summary>Switches the panel on and plays its way in.</summary>
    public void Show()
    {
        _hiding = false;
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        Begin();
    }

    /// <summary>Plays its way out, then switches the panel off (at once when it is off already or has no transition).</summary>
    public void Hide()
    {
        if (!gameObject.activeInHierarchy)
        {
            gameObject.SetActive(false);
            return;
        }
        _hiding = true;
        Begin();
        if (_t >= 1f) Finish();
    }

    private void Begin()
    {
        if (_rect is not null && !_hasRest)
        {
            _restPosition = _rect.anchoredPosition;
            _hasRest = true;
        }
        _t = Look() is { duration: > 0 } ? 0f : 1f;
        Pose(_t);
    }

    protected internal override void Update()
    {
        if (_t >= 1f) return;
        var look = Look();
        _t = look is { duration: > 0 } ? MathF.Min(1f, _t + Time.unscaledDeltaTime / look.duration) : 1f;
        Pose(_t);
        if (_t >= 1f && _hiding) Finish();
    }

    private void Finish()
    {
        gameObject.SetActive(false);
        onHidden.Invoke();
    }

    private UITransition? Look() =>
        transition.Length > 0 && UISkin.Current is { } skin && skin.transitions.TryGetValue(transition, out var t) ? t : null;

    /// <summary>The pose at progress t of the way in (0 hidden, 1 at rest); the way out plays it backward.</summary>
    private void Pose(float t)
    {
        var look = Look();
        float p = _hiding ? 1f - t : t;
        if (look is null || p >= 1f)
        {
            Rest();
            return;
        }
        float ease = 1f - (1f - p) * (1f - p);
        if (_group is not null) _group.alpha = ease;
        switch (look.kind)
        {
            case UITransition.Kind.popIn:
                // Out-back: past full size a little, then settles.
                const float back = 1.70158f;
                float q = p - 1f;
                float s = 0.85f + 0.15f * (1f + (back + 1f) * q * q * q + back * q * q);
                transform.localScale = new Vector3(s, s, 1f);
                break;
            case UITransition.Kind.slide when _rect is not null:
                _rect.anchoredPosition = _restPosition - new Vector2(0, look.distance * (1f - ease));
                break;
        }
    }

    private void Rest()
    {
        if (_group is not null) _group.alpha = 1f;
        transform.localScale = Vector3.One;
        if (_rect is not null && _hasRest) _rect.anchoredPosition = _restPosition;
    }
}
