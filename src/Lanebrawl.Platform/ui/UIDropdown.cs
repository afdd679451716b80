using System.Numerics;

namespace Lanebrawl.Platform.UI;

/// <summary>
/// A choice among text options. A click opens the list over everything else (a canvas of its own
/// above every other, with a full-screen blocker behind it that closes the list); choosing an option
/// closes it and sets <see cref="value"/>. The caption shows the chosen option's text.
/// The list's children are one hidden item that is no option, then one item per option, so an
/// item's option index is its sibling index minus one; <see cref="onItemCreated"/> hears each item.
/// </summary>
public sealed class UIDropdown : UISelectable, IPointerClickHandler
{
    private const int ListSortingAbove = 30000;

    private int _value;
    private GameObject? _list;

    public UIText? captionText;
    public List<string> options = new();

    public readonly UIEvent<int> onValueChanged = new();

    /// <summary>Raised for every option item as the open list is built.</summary>
    public readonly UIEvent<GameObject> onItemCreated = new();

    // The open list's look, in canvas units.
    public float itemHeight = 110f;
    public float fontSize = 50f;
    public float cornerRadius = 18f;
    public Color listColor = new(0.13f, 0.12f, 0.19f);
    public Color itemColor = new(0.22f, 0.21f, 0.3f);
    public Color chosenItemColor = new(1f, 0.7f, 0.35f);
    public Color itemTextColor = Color.White;
    public Color chosenItemTextColor = new(0.13f, 0.12f, 0.19f);

    public int value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public bool isExpanded => !EngineObject.IsNone(_list);

    public void AddOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText is not null) captionText.text = _value >= 0 && _value < options.Count ? options[_value] : "";
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (isExpanded) Hide();
        else Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnDestroy() => Hide();

    public void Hide()
    {
        if (EngineObject.IsNone(_list)) return;
        _list!.SetActive(false);
        EngineObject.Destroy(_list);
        _list = null;
    }

    public void Show()
    {
        if (isExpanded || options.Count == 0) return;
        var own = CanvasWalker.FindCanvas(transform);
        for (var up = own; up is not null;)
        {
            // The list goes above the topmost canvas this dropdown sits in.
            own = up;
            up = CanvasWalker.FindCanvas(up.transform.parent);
        }
        if (own is null) return;
        var world = gameObject.world;
        var root = new GameObject(world, "Dropdown List");
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = own.referenceResolution;
        canvas.sortingOrder = own.sortingOrder > int.MaxValue - ListSortingAbove ? int.MaxValue : own.sortingOrder + ListSortingAbove;
        _list = root;

        var blocker = Child(root.transform, "Blocker");
        blocker.AddComponent<UIRect>().Stretch();
        blocker.AddComponent<UIImage>().color = Color.Clear;
        blocker.AddComponent<UIButton>().onClick.AddListener(Hide);

        // Below the dropdown when the list fits there, else above it.
        float units = canvas.scaleFactor;
        var screen = GetComponent<UIRect>()?.GetScreenRect() ?? default;
        float x = screen.x / units, bottom = screen.y / units, top = (screen.y + screen.height) / units;
        const float gap = 8f, pad = 10f;
        float height = options.Count * itemHeight + (options.Count - 1) * 4f + 2 * pad;
        bool below = bottom - gap - height >= 0 || top + gap + height > canvas.size.Y;
        var panel = Child(root.transform, "List");
        var pr = panel.AddComponent<UIRect>();
        pr.anchorMin = pr.anchorMax = Vector2.Zero;
        pr.pivot = new Vector2(0, below ? 1 : 0);
        pr.anchoredPosition = new Vector2(x, below ? bottom - gap : top + gap);
        pr.sizeDelta = new Vector2(MathF.Max(screen.width / units, 200f), height);
        var bg = panel.AddComponent<UIImage>();
        bg.color = listColor;
        bg.cornerRadius = cornerRadius;
        var layout = panel.AddComponent<UIVerticalLayoutGroup>();
        layout.padding = new UIPadding(pad);
        layout.spacing = 4f;
        layout.stretchChildren = true;

        // The item that is no option: it keeps every option at its index plus one among the siblings.
        Item(panel.transform, "Item", "", chosen: false).SetActive(false);
        for (int i = 0; i < options.Count; i++)
        {
            int option = i;
            var item = Item(panel.transform, $"Item {i}: {options[i]}", options[i], chosen: i == _value);
            item.GetComponent<UIButton>()!.onClick.AddListener(() => Choose(option));
            onItemCreated.Invoke(item);
        }
        layout.RebuildNow();
    }

    private void Choose(int option)
    {
        Hide();
        value = option;
    }

    private GameObject Item(Transform parent, string name, string label, bool chosen)
    {
        var item = Child(parent, name);
        item.AddComponent<UIRect>().sizeDelta = new Vector2(0, itemHeight);
        var image = item.AddComponent<UIImage>();
        image.color = chosen ? chosenItemColor : itemColor;
        image.cornerRadius = cornerRadius * 0.6f;
        item.AddComponent<UIButton>();
        var text = Child(item.transform, "Label");
        var tr = text.AddComponent<UIRect>();
        tr.Stretch();
        tr.sizeDelta = new Vector2(-48f, 0);
        var t = text.AddComponent<UIText>();
        t.text = label;
        t.fontSize = fontSize;
        t.alignment = TextAnchor.MiddleLeft;
        t.color = chosen ? chosenItemTextColor : itemTextColor;
        t.bestFit = true;
        return item;
    }

    private GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(gameObject.world, name);
        go.transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    private void Set(int v, bool notify)
    {
        // Options may be filled after the value (a screen built from a file): clamp only once there are some.
        v = options.Count == 0 ? Math.Max(0, v) : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }
}
