/*
 * Drives the canvas UI through simulated pointer, wheel, key and text input and checks what the
 * elements report, where they lie and what is drawn for them. Input is queued on World.Input and
 * takes effect in the Step that follows, so the press, move, release, key and typing helpers each
 * run their own frames. Buttons built by the Button helper add their names to one shared list,
 * which tests compare in order. Elements made later under one parent lie over earlier ones, so the
 * order of the set-up lines matters. The text layout tests at the end call TextLayout directly,
 * with a recording backend as the source of character widths.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

/// <summary>
/// The UI on a 540x960 screen: the canvas's 1080x1920 units are half a pixel each. Points are given
/// in canvas units from the screen's centre and pressed with the simulated mouse.
/// </summary>
public class UITests : EngineFixture
{
    private readonly Canvas _canvas;
    /// <summary>
    /// Names of the buttons clicked so far, oldest first. Nothing clears it within a test, so later
    /// assertions include the earlier clicks.
    /// </summary>
    private readonly List<string> _clicks = new();
    /// <summary>
    /// The last point sent to the mouse, in screen pixels. Release needs it to let go where the
    /// pointer already is instead of adding a move.
    /// </summary>
    private Vector2 _pointer;

    /// <summary>
    /// The screen size is set before the canvas exists, because every expected pixel value in these
    /// tests rests on the half-pixel scale it gives.
    /// </summary>
    public UITests()
    {
        World.Screen.width = 540;
        World.Screen.height = 960;
        _canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    private Transform Root => _canvas.transform;

    /// <summary>
    /// Canvas units become pixels by halving, measured from the centre (270, 480) with y pointing
    /// up. For example (150, 0) becomes (345, 480) and (0, -400) becomes (270, 280).
    /// </summary>
    private static Vector2 OnScreen(float x, float y) => new Vector2(270, 480) + new Vector2(x, y) * 0.5f;

    /// <summary>
    /// Makes a bare rectangle, placed relative to its parent. It has no graphic, so it neither
    /// draws nor takes presses until a test adds one.
    /// </summary>
    private static GameObject Element(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, worldPositionStays: false);
        var r = go.AddComponent<UIRect>();
        r.anchoredPosition = new Vector2(x, y);
        r.sizeDelta = new Vector2(w, h);
        return go;
    }

    private UIButton Button(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = Element(parent, name, x, y, w, h);
        // The image is what the pointer hits. With its raycastTarget off, a press passes through
        // to whatever lies behind the button.
        go.AddComponent<UIImage>();
        var b = go.AddComponent<UIButton>();
        b.onClick.AddListener(() => _clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Has the same body as MoveTo. It counts as a press because the pointer was up in the frame
    /// before, so call it only after a Release or at the start.
    /// </summary>
    private void Press(float x, float y) => PointerAt(OnScreen(x, y), down: true);

    /// <summary>
    /// The button stays down, so this continues a press that is already under way. Without a
    /// preceding Press it would begin one.
    /// </summary>
    private void MoveTo(float x, float y) => PointerAt(OnScreen(x, y), down: true);

    private void Release() => PointerAt(_pointer, down: false);

    /// <summary>
    /// Takes two frames, one with the pointer down and one with it up, so the UI sees both changes.
    /// </summary>
    private void Click(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>
    /// Takes screen pixels, not canvas units. Callers that start from canvas units go through
    /// OnScreen first.
    /// </summary>
    private void PointerAt(Vector2 p, bool down)
    {
        _pointer = p;
        World.Input.QueuePointer(0, down, p);
        Step();
    }

    /// <summary>
    /// Down and up go into separate frames, so a second Key call with the same key is seen as a new
    /// press.
    /// </summary>
    private void Key(int key)
    {
        World.Input.QueueKey(key, true);
        Step();
        World.Input.QueueKey(key, false);
        Step();
    }

    /// <summary>
    /// The whole string is queued for a single frame, so a field has to handle several characters
    /// in one update.
    /// </summary>
    private void Type(string text)
    {
        World.Input.QueueText(text);
        Step();
    }

    // ---- Where presses go ----

    [Fact]
    public void Clicks_reach_the_topmost_element_and_never_what_lies_behind_it()
    {
        // The back button covers x -300 to 300 and the front one x 0 to 300. So (150, 0) lies on
        // both, (-200, 0) on the back one alone, and (0, 700) on neither.
        Button(Root, "back", 0, 0, 600, 600);
        Button(Root, "front", 150, 0, 300, 200);
        // A label over both takes no presses.
        Element(Root, "label", 0, 0, 1000, 1000).AddComponent<UIText>().text = "over everything";

        Click(150, 0);
        Click(-200, 0);
        Click(0, 700);

        Assert.Equal(new[] { "front", "back" }, _clicks);
        Assert.True(UIRaycaster.IsPointerOverUI(OnScreen(150, 0)));
        Assert.True(UIRaycaster.IsPointerOverUI(OnScreen(-200, 0)));
        Assert.False(UIRaycaster.IsPointerOverUI(OnScreen(0, 700)));
    }

    [Fact]
    public void A_click_is_a_press_and_a_release_on_the_same_element()
    {
        Button(Root, "a", -300, 0, 200, 200);
        Button(Root, "b", 300, 0, 200, 200);
        var seen = new List<string>();
        // The watcher has the same rectangle as button a and is made after it, so it lies on top
        // and receives the press at -300.
        var a = Element(Root, "a-watch", -300, 0, 200, 200);
        a.AddComponent<UIImage>();
        a.AddComponent<PressRecorder>().Seen = seen;

        Press(-300, 0);
        MoveTo(300, 0);
        Release();
        Assert.Empty(_clicks);
        // The "up" is recorded although the pointer was let go over b: a release is reported to
        // the object that took the press.
        Assert.Equal(new[] { "down", "up" }, seen);

        // Leaving the pressed button and coming back before the release still counts as a click,
        // since only the element under the final release matters.
        Press(300, 0);
        MoveTo(-300, 0);
        MoveTo(300, 0);
        Release();
        Assert.Equal(new[] { "b" }, _clicks);
    }

    /// <summary>
    /// Each row names a change, matched by the switch in the test, and the button that should get
    /// the click. An empty name means that neither does. That separates elements that still block a
    /// press, such as a button that is not interactable, from those that let it through to the back
    /// button.
    /// </summary>
    public static TheoryData<string, string> FrontCases() => new()
    {
        { "nothing changed", "front" },
        { "front not interactable", "" },
        { "group lets presses through", "back" },
        { "group not interactable", "" },
        { "group fully transparent", "front" },
        { "front scaled to nothing", "back" },
        { "front hidden", "back" },
        { "front not a raycast target", "back" },
        { "back on a higher canvas", "back" },
        { "front's canvas raised at run time", "front" },
    };

    [Theory]
    [MemberData(nameof(FrontCases))]
    public void Who_takes_a_click_on_a_button_over_another(string change, string expected)
    {
        var backCanvas = new GameObject("BackCanvas").AddComponent<Canvas>();
        Button(backCanvas.transform, "back", 0, 0, 600, 600);
        var panel = Element(Root, "panel", 0, 0, 400, 400);
        var group = panel.AddComponent<UICanvasGroup>();
        var front = Button(panel.transform, "front", 0, 0, 300, 300);
        // The button canvas is made first, so it draws below the back one at equal order; raise it.
        _canvas.sortingOrder = 1;
        // "nothing changed" has no case of its own and runs with the set-up as it stands. A new
        // row in FrontCases needs a matching case here, or it would test the unchanged scene.
        switch (change)
        {
            case "front not interactable": front.interactable = false; break;
            // With blocksRaycasts off the press passes through the group, whereas interactable
            // off, in the next case, still stops it there. Hence "back" is expected here and no
            // click there.
            case "group lets presses through": group.blocksRaycasts = false; break;
            case "group not interactable": group.interactable = false; break;
            // Transparency does not affect hit testing: at alpha 0 the front button still takes
            // the click.
            case "group fully transparent": group.alpha = 0; break;
            case "front scaled to nothing": front.transform.localScale = Vector3.Zero; break;
            case "front hidden": front.gameObject.SetActive(false); break;
            case "front not a raycast target": front.GetComponent<UIImage>()!.raycastTarget = false; break;
            case "back on a higher canvas": backCanvas.sortingOrder = 2; break;
            case "front's canvas raised at run time":
                // A frame runs with the back canvas on top before the order is turned round. The
                // click then shows that a sorting order changed after a frame has been processed
                // is picked up.
                backCanvas.sortingOrder = 2;
                Step();
                _canvas.sortingOrder = 3;
                break;
        }
        Click(0, 0);
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, _clicks);
    }

    [Fact]
    public void A_button_given_a_canvas_of_its_own_above_a_backdrop_draws_and_takes_presses_above_it()
    {
        var upgrade = Button(Root, "upgrade", 0, -400, 500, 200);
        // Made after the button and as large as the whole canvas, so it covers the button and
        // swallows the first click.
        var backdrop = Element(Root, "backdrop", 0, 0, 1080, 1920);
        backdrop.AddComponent<UIImage>().color = new Color(0, 0, 0, 0.6f);
        Click(0, -400);
        Assert.Empty(_clicks);

        // A canvas on the button itself with overrideSorting lifts it above its later sibling
        // without moving it in the hierarchy. Its place must not change: the left edge is 270 -
        // 125 = 145 and the bottom edge 480 - 200 - 50 = 230.
        var own = upgrade.gameObject.AddComponent<Canvas>();
        own.overrideSorting = true;
        own.sortingOrder = 1;
        Click(0, -400);
        Assert.Equal(new[] { "upgrade" }, _clicks);
        // Still laid out where it stood in its parent canvas.
        Assert.Equal(new ScreenRect(145, 230, 250, 100), upgrade.GetComponent<UIRect>()!.GetScreenRect());
    }

    [Fact]
    public void A_turned_element_is_hit_where_it_shows()
    {
        // Turned by 90 degrees, the 600 x 40 bar becomes 40 wide and 600 tall. The point (200, 0)
        // is inside only the unturned shape and (0, 200) only the turned one, so the two clicks
        // tell them apart.
        var needle = Button(Root, "needle", 0, 0, 600, 40);
        needle.transform.localRotation = Rotations.Euler(0, 0, 90);
        Click(200, 0);
        Assert.Empty(_clicks);
        Click(0, 200);
        Assert.Equal(new[] { "needle" }, _clicks);
    }

    // ---- Input fields ----

    private UIInputField InputField(float x, float y, InputContentType type = InputContentType.Standard)
    {
        // The image on the field takes the press that selects it, and the child text shows what
        // was typed. The content type is set before any typing, since it filters characters as
        // they come in.
        var go = Element(Root, "field", x, y, 700, 120);
        go.AddComponent<UIImage>();
        var text = Element(go.transform, "text", 0, 0, 660, 100).AddComponent<UIText>();
        var field = go.AddComponent<UIInputField>();
        field.textComponent = text;
        field.contentType = type;
        return field;
    }

    [Fact]
    public void Typing_into_a_selected_input_field_edits_it_and_enter_submits_it()
    {
        var field = InputField(0, 0);
        var changes = new List<string>();
        var submits = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onSubmit.AddListener(submits.Add);
        field.onEndEdit.AddListener(ends.Add);

        // Text queued while no field is selected is dropped. It is not kept for the field that is
        // selected next.
        Type("ignored while not selected");
        Assert.Equal("", field.text);

        Click(0, 0);
        Assert.True(field.isFocused);
        // Seven characters, then Backspace leaves "sum 2 ". Left puts the caret before the
        // trailing space, so the "1" goes in there and gives "sum 21 ".
        Type("sum 2 3");
        Key(KeyCode.Backspace);
        Key(KeyCode.Left);
        Type("1");
        Assert.Equal("sum 21 ", field.text);
        Assert.Equal("sum 21 ", field.textComponent!.text);
        // One change per edited character, even when they arrive in one frame: 7 typed, 1 removed
        // and 1 inserted. Moving the caret does not count.
        Assert.Equal(9, changes.Count);

        // Enter raises both events once and drops the focus, so the text typed after it must leave
        // the field as it was.
        Key(KeyCode.Enter);
        Assert.Equal(new[] { "sum 21 " }, submits);
        Assert.Equal(new[] { "sum 21 " }, ends);
        Assert.False(field.isFocused);
        Type("more");
        Assert.Equal("sum 21 ", field.text);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_without_submitting_it()
    {
        var field = InputField(0, 300);
        var other = InputField(0, -300);
        var submits = new List<string>();
        var ends = new List<string>();
        field.onSubmit.AddListener(submits.Add);
        field.onEndEdit.AddListener(ends.Add);
        Click(0, 300);
        Type("abc");
        // The press lands on the second field, which ends the first edit and moves the focus in
        // the same click. The first field raises onEndEdit but not onSubmit.
        Click(0, -300);
        Assert.Equal(new[] { "abc" }, ends);
        Assert.Empty(submits);
        Assert.True(other.isFocused);
        // Nothing lies at y 800, so the click clears the selection altogether instead of handing
        // it to another element.
        Click(0, 800);
        Assert.False(other.isFocused);
        Assert.Null(World.UI.selectedObject);
    }

    /// <summary>
    /// Characters that do not fit are left out one at a time and the rest is kept. An integer drops
    /// "a", "." and any minus after the start, so "-12a3.4-5" gives "-12345". A decimal also keeps
    /// its first point, so "-1.2.3x-" gives "-1.23".
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, "-12a3.4.5", "-12a3.4.5")]
    [InlineData(InputContentType.IntegerNumber, "-12a3.4-5", "-12345")]
    [InlineData(InputContentType.DecimalNumber, "-1.2.3x-", "-1.23")]
    [InlineData(InputContentType.IntegerNumber, "7-", "7")]
    public void An_input_field_takes_only_what_its_content_type_allows(InputContentType type, string typed, string expected)
    {
        var field = InputField(0, 0, type);
        Click(0, 0);
        Type(typed);
        Assert.Equal(expected, field.text);
    }

    // ---- Scroll views ----

    private (UIScrollView view, UIRect content) ScrollList(int rows)
    {
        // Builds a 400 x 400 viewport over a column of buttons 100 high. The buttons are made with
        // width 0 and get theirs from stretchChildren, and the content's height comes from the
        // fitter.
        var view = Element(Root, "scroll", 0, 0, 400, 400);
        view.AddComponent<UIImage>();
        view.AddComponent<UIRectMask>();
        var scroll = view.AddComponent<UIScrollView>();
        var content = Element(view.transform, "content", 0, 0, 400, 0).GetComponent<UIRect>()!;
        // With anchor and pivot both at the top edge, content grows downwards and its
        // anchoredPosition.Y equals the distance scrolled. The scroll tests read it that way.
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.gameObject.AddComponent<UIVerticalLayoutGroup>().stretchChildren = true;
        content.gameObject.AddComponent<UIContentSizeFitter>().verticalFit = UIContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < rows; i++) Button(content.transform, $"row {i}", 0, 0, 0, 100);
        scroll.content = content;
        // Layout has to run once before callers read the content's size or press a row. Until then
        // the content still has the height of 0 it was made with.
        Step();
        return (scroll, content);
    }

    // The viewport spans canvas y -200 .. 200 from the centre; row i starts at its top, 100 units each.
    private static float RowY(int row, float scrolled) => 150 - 100 * row + scrolled;

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_within_range_and_a_drag_is_no_click()
    {
        var (view, content) = ScrollList(10);
        // Ten rows of 100 give 1000, and the viewport shows 400, so the scroll range is 600. A
        // normalised position of 1 is the top and 0 the bottom.
        Assert.Equal(1000, content.sizeDelta.Y);
        Assert.Equal(1f, view.verticalNormalizedPosition);

        // The press starts on row 1 at y 50 and goes up 300 in steps of 50. The content follows by
        // the full 300, even once the pointer is above the viewport, and the row under the press
        // gets no click.
        Press(0, RowY(1, 0));
        for (int i = 1; i <= 6; i++) MoveTo(0, RowY(1, 0) + 50 * i);
        Release();
        Assert.Empty(_clicks);
        Assert.Equal(300, content.anchoredPosition.Y, 3);

        // From 300 a further 1400 upwards would overshoot, so the content stops at its limit of
        // 600. The drag down by 2000 stops at 0 in the same way.
        Press(0, 0);
        MoveTo(0, 600);
        MoveTo(0, 1400);
        Release();
        Assert.Equal(600, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, view.verticalNormalizedPosition, 4);

        Press(0, 0);
        MoveTo(0, -2000);
        Release();
        Assert.Equal(0, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_and_the_normalised_position_scroll_and_taps_still_click_the_rows()
    {
        var (view, content) = ScrollList(10);
        // The wheel acts on what lies under the pointer, so the pointer is first put over the list
        // without being pressed.
        World.Input.QueuePointer(0, false, OnScreen(0, 0));
        World.Input.QueueScroll(new Vector2(0, -3));
        Step();
        // Three notches move the content by 180, which is 60 units a notch. The ten notches back
        // would pass the top and are held at 0.
        Assert.Equal(180, content.anchoredPosition.Y, 3);
        World.Input.QueueScroll(new Vector2(0, 10));
        Step();
        Assert.Equal(0, content.anchoredPosition.Y, 3);

        // Half of the 600 range is 300. The content moves in the setter, so it can be checked
        // without a Step.
        view.verticalNormalizedPosition = 0.5f;
        Assert.Equal(300, content.anchoredPosition.Y, 3);
        // After scrolling by 300, row 4 is centred at 150 - 400 + 300 = 50, inside the viewport.
        // Row 1 is at 350, above the upper edge at 200.
        Click(0, RowY(4, 300));
        Assert.Equal(new[] { "row 4" }, _clicks);

        // Row 1 now lies above the viewport: outside the mask it takes no press.
        Click(0, RowY(1, 300));
        Assert.Equal(new[] { "row 4" }, _clicks);
    }

    [Fact]
    public void Content_shorter_than_its_view_stays_at_the_top()
    {
        // Two rows fill 200 of the 400 units, so there is no range to scroll. The drag must leave
        // the content at 0, and the normalised position must still read 1.
        var (view, content) = ScrollList(2);
        Press(0, 100);
        MoveTo(0, 200);
        MoveTo(0, 300);
        Release();
        Assert.Equal(0, content.anchoredPosition.Y, 3);
        Assert.Equal(1f, view.verticalNormalizedPosition);
    }

    // ---- Dropdowns ----

    [Fact]
    public void A_dropdown_opens_its_list_over_everything_and_choosing_an_option_sets_its_value()
    {
        var go = Element(Root, "colours", 0, 300, 500, 110);
        go.AddComponent<UIImage>();
        var caption = Element(go.transform, "caption", 0, 0, 460, 100).AddComponent<UIText>();
        var dropdown = go.AddComponent<UIDropdown>();
        dropdown.captionText = caption;
        dropdown.AddOptions(["red", "green", "blue"]);
        var items = new List<GameObject>();
        dropdown.onItemCreated.AddListener(items.Add);
        var chosen = new List<int>();
        dropdown.onValueChanged.AddListener(chosen.Add);
        var top = new GameObject("TopCanvas").AddComponent<Canvas>();
        top.sortingOrder = 100;
        // This button is on a canvas of order 100 and spans y -100 to 100. The dropdown at y 300
        // stays clear of it, and _clicks staying empty shows that no press meant for the list
        // reached it.
        Button(top.transform, "cover", 0, 0, 1080, 200);
        Step();
        Assert.Equal("red", caption.text);

        Click(0, 300);
        Assert.True(dropdown.isExpanded);
        Assert.Equal(3, items.Count);
        // Items sit one place further along among their siblings than their option's index. The
        // item for "red" has sibling index 1 and is called "Item 0: red".
        Assert.All(items, item => Assert.Equal(item.name, $"Item {item.transform.GetSiblingIndex() - 1}: {dropdown.options[item.transform.GetSiblingIndex() - 1]}"));
        // The dropdown decides where the item lies, so the press is aimed at the rectangle read
        // back from it. That is already in screen pixels and therefore goes to PointerAt directly.
        var blue = items[2].GetComponent<UIRect>()!.GetScreenRect();
        PointerAt(blue.Centre(), down: true);
        Release();
        Assert.Equal(2, dropdown.value);
        Assert.Equal(new[] { 2 }, chosen);
        Assert.Equal("blue", caption.text);
        Assert.False(dropdown.isExpanded);
        Assert.Empty(_clicks);

        // A press beside the open list closes it and changes nothing.
        Click(0, 300);
        Assert.True(dropdown.isExpanded);
        Click(0, -800);
        Assert.False(dropdown.isExpanded);
        Assert.Equal(2, dropdown.value);
        Assert.Empty(_clicks);

        // The caption follows the new value at once, while the listener's list still holds just
        // the earlier choice of 2.
        dropdown.SetValueWithoutNotify(1);
        Assert.Equal("green", caption.text);
        Assert.Equal(new[] { 2 }, chosen);
    }

    // ---- Toggles ----

    [Fact]
    public void A_toggle_flips_on_a_click_and_shows_its_check_mark_while_on()
    {
        var go = Element(Root, "sound", 0, 0, 200, 200);
        go.AddComponent<UIImage>();
        var check = Element(go.transform, "check", 0, 0, 120, 120).AddComponent<UIImage>();
        var toggle = go.AddComponent<UIToggle>();
        toggle.graphic = check;
        // Set before the listener is added and by the silent setter, so the toggle starts on, with
        // its mark showing, and values starts empty.
        toggle.SetIsOnWithoutNotify(true);
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);
        Assert.True(check.enabled);
        Click(0, 0);
        Click(0, 0);
        // The first two clicks went off and then on again. The third must be ignored, which leaves
        // the toggle on and only two values recorded.
        toggle.interactable = false;
        Click(0, 0);
        Assert.Equal(new[] { false, true }, values);
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
    }

    // ---- Layout ----

    [Fact]
    public void A_vertical_group_stacks_its_active_children_with_padding_and_spacing_and_its_fitter_wraps_them()
    {
        var group = Element(Root, "group", 0, 0, 600, 100);
        var layout = group.AddComponent<UIVerticalLayoutGroup>();
        layout.padding = new UIPadding(10, 20, 30, 40);
        layout.spacing = 5;
        layout.childAlignment = TextAnchor.UpperCenter;
        group.AddComponent<UIContentSizeFitter>().verticalFit = UIContentSizeFitter.FitMode.PreferredSize;
        var a = Element(group.transform, "a", 0, 0, 100, 50).GetComponent<UIRect>()!;
        // An inactive child takes up neither its height nor a spacing. The total is 30 + 50 + 5 +
        // 70 + 40 = 195; counting this one would add 65.
        Element(group.transform, "hidden", 0, 0, 100, 60).SetActive(false);
        var c = Element(group.transform, "c", 0, 0, 200, 70).GetComponent<UIRect>()!;
        // Lays the group out straight away, so the rectangles can be read without running a frame.
        layout.RebuildNow();

        var (gMin, gSize) = group.GetComponent<UIRect>()!.GetCanvasRect();
        Assert.Equal(new Vector2(600, 195), gSize);
        // Canvas y points up, so the top edge is the minimum plus the height, and the children are
        // measured downwards from it.
        float top = gMin.Y + gSize.Y;
        var (aMin, aSize) = a.GetCanvasRect();
        var (cMin, _) = c.GetCanvasRect();
        Assert.Equal(top - 30 - 50, aMin.Y, 3);
        Assert.Equal(top - 30 - 50 - 5 - 70, cMin.Y, 3);
        // Centred inside the padding: (600 - 10 - 20 - 100) / 2 from the inner left edge.
        Assert.Equal(gMin.X + 10 + 235, aMin.X, 3);
        // Without stretchChildren the group places its children but leaves their sizes alone.
        Assert.Equal(new Vector2(100, 50), aSize);
    }

    [Fact]
    public void A_horizontal_group_lines_its_children_up_and_stretches_them_across()
    {
        var group = Element(Root, "row", 0, 0, 700, 200);
        var layout = group.AddComponent<UIHorizontalLayoutGroup>();
        layout.padding = new UIPadding(20);
        layout.spacing = 10;
        layout.stretchChildren = true;
        // The widths are 100, 150 and 200. With 20 of padding and 10 between cells the left edges
        // fall at 20, then 20 + 100 + 10 = 130, then 130 + 150 + 10 = 290. Stretching affects the
        // height alone: 200 - 20 - 20 = 160 in place of the 10 given here.
        var rects = Enumerable.Range(0, 3).Select(i => Element(group.transform, $"cell {i}", 0, 0, 100 + 50 * i, 10).GetComponent<UIRect>()!).ToArray();
        Step();
        var (gMin, _) = group.GetComponent<UIRect>()!.GetCanvasRect();
        var xs = rects.Select(r => r.GetCanvasRect().min.X - gMin.X).ToArray();
        Assert.Equal(new[] { 20f, 130f, 290f }, xs);
        Assert.All(rects, r => Assert.Equal(160, r.GetCanvasRect().size.Y, 3));
    }

    // ---- What is drawn ----

    [Fact]
    public void Drawing_follows_groups_masks_scales_and_turns()
    {
        var renderer = new SceneRenderer(new RecordingRenderBackend());
        // Makes Step render as well, which fills LastFrame. The assertions go through its UI
        // commands by index, so they depend on the order in which the elements are made below.
        World.Draw = renderer.Render;
        var faded = Element(Root, "faded", -300, 0, 200, 200);
        faded.AddComponent<UICanvasGroup>().alpha = 0.5f;
        var fadedImage = Element(faded.transform, "image", 0, 0, 100, 100).AddComponent<UIImage>();
        fadedImage.color = new Color(1, 0, 0, 0.8f);
        var mask = Element(Root, "mask", 300, 0, 200, 200);
        mask.AddComponent<UIRectMask>();
        Element(mask.transform, "inside", 0, 0, 400, 400).AddComponent<UIImage>();
        var popped = Element(Root, "popped", 0, 500, 200, 100);
        // The z scale of 0 must not hide the element: only x and y count for a flat rectangle. Its
        // 100 x 50 pixels are drawn as 200 x 100 around (270, 730).
        popped.transform.localScale = new Vector3(2, 2, 0);
        popped.AddComponent<UIImage>();
        var turned = Element(Root, "turned", 0, -500, 200, 100);
        turned.transform.localRotation = Rotations.Euler(0, 0, 30);
        turned.AddComponent<UIImage>();
        var halfTurned = Element(Root, "half turned", 0, -700, 200, 100);
        halfTurned.transform.localRotation = Rotations.Euler(0, 0, 180);
        halfTurned.AddComponent<UIImage>();
        Step();

        var ui = renderer.LastFrame.UI.ToArray();
        // The image's alpha of 0.8 times the group's 0.5. The group's own object has no graphic
        // and so adds no command.
        Assert.Equal(0.4f, ui[0].Color.a, 4);
        Assert.Equal(UIDrawKind.Scissor, ui[1].Kind);
        Assert.Equal(new ScreenRect(370, 430, 100, 100), ui[1].Rect);
        // The image inside the mask keeps its full 200 x 200 pixels. The cutting is left to the
        // scissor command before it, and the one after it turns clipping off again for the
        // elements that follow.
        Assert.Equal(new ScreenRect(320, 380, 200, 200), ui[2].Rect);
        Assert.Equal(UIDrawKind.Scissor, ui[3].Kind);
        Assert.True(ui[3].ClipOff);
        Assert.Equal(new ScreenRect(170, 680, 200, 100), ui[4].Rect);
        Assert.Equal(30f, ui[5].Rotation, 3);
        Assert.Equal(new Vector2(270, 230), ui[5].Pivot);
        // A half turn may come out as 180 or -180, which look the same, so the sign is ignored.
        Assert.Equal(180f, MathF.Abs(ui[6].Rotation), 3);
        Assert.Equal(7, ui.Length);
    }

    [Fact]
    public void A_rect_placed_at_a_screen_point_puts_its_pivot_there_whatever_the_parents_scale()
    {
        var holder = Element(Root, "holder", 200, 200, 300, 300);
        holder.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var gem = Element(holder.transform, "gem", 0, 0, 50, 50).GetComponent<UIRect>()!;
        // position is in screen pixels, not canvas units. Setting it has to undo the holder's
        // offset and half scale, and reading it back has to apply them again.
        gem.position = new Vector2(100, 700);
        Assert.Equal(100, gem.position.X, 3);
        Assert.Equal(700, gem.position.Y, 3);
        // The tween works in the same screen pixels, and running for its exact duration must bring
        // it to the end point despite the parent's scale.
        gem.TweenPosition(new Vector2(400, 100), 0.3f).SetEase(Ease.OutSine);
        RunSeconds(0.3f);
        Assert.Equal(400, gem.position.X, 3);
        Assert.Equal(100, gem.position.Y, 3);
    }

    // ---- Text layout ----

    private static string[] Lines(string text, float width, bool wrap, bool rich = false, float size = 10)
    {
        // UnitScale is 1, so sizes and widths here are in the same units. The results are cut from
        // the source text by each line's start and exclusive end, so rich text tags remain in the
        // strings compared.
        var s = new TextSettings { FontSize = size, UnitScale = 1, MaxWidth = width, MaxHeight = 1000, Wrap = wrap, RichText = rich };
        var lines = new TextLine[8];
        int n = TextLayout.BreakLines(text, s, size, new RecordingRenderBackend(), lines, out _, out _);
        return lines.Take(n).Select(l => text[l.Start..l.End]).ToArray();
    }

    /// <summary>
    /// The recording backend makes a character 0.55 of its size wide, so 5.5 at size 10. "one two"
    /// takes 38.5 of 40, and "abcd" fills 22 exactly and still fits. "SUM: 2+3=5" would need 55
    /// without its tags, so it breaks at 50. The space at a break belongs to neither line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 40f, true, new[] { "one two", "three" })]
    [InlineData("one two three", 40f, false, new[] { "one two three" })]
    [InlineData("abcdefghij", 22f, true, new[] { "abcd", "efgh", "ij" })]
    [InlineData("CLAIM\n200", 400f, false, new[] { "CLAIM", "200" })]
    [InlineData("<color=#FFA500>SUM:</color> 2+3=5", 50f, true, new[] { "<color=#FFA500>SUM:</color>", "2+3=5" })]
    public void Text_breaks_at_line_breaks_and_wraps_at_spaces(string text, float width, bool wrap, string[] expected) =>
        Assert.Equal(expected, Lines(text, width, wrap, rich: true));

    [Fact]
    public void Rich_text_tags_take_no_room_and_sizes_set_the_line_height()
    {
        var s = new TextSettings { FontSize = 10, UnitScale = 2, MaxWidth = 1000, MaxHeight = 1000, RichText = true };
        var lines = new TextLine[4];
        // The size passed in is used as it is, while a size in a tag is multiplied by UnitScale.
        // So "c" is 18 high and 0.55 * 18 = 9.9 wide, beside two letters of 5.5.
        int n = TextLayout.BreakLines("ab<size=9>c</size>\n<b>d</b>", s, 10, new RecordingRenderBackend(), lines, out float w, out float h);
        Assert.Equal(2, n);
        Assert.Equal(5.5f * 2 + 9.9f, lines[0].Width, 3);
        Assert.Equal(18f, lines[0].Height, 3);
        Assert.Equal(5.5f, lines[1].Width, 3);
        // The gap is taken from the first line's height of 18, and the second line then adds its
        // own 10.
        Assert.Equal(18f + 18f * TextLayout.LineGap + 10f, h, 3);
        Assert.Equal(lines[0].Width, w);
        // With rich text off the tags are ordinary characters, so all eight of "<b>d</b>" count
        // towards the width.
        var plain = s with { RichText = false };
        TextLayout.BreakLines("<b>d</b>", plain, 10, new RecordingRenderBackend(), lines, out float plainWidth, out _);
        Assert.Equal(8 * 5.5f, plainWidth, 3);
    }

    /// <summary>
    /// The 11 characters take 6.05 times the size on one line: 108.9 at size 18 fits in 110, but
    /// 114.95 at 19 does not. With wrapping, two lines are limited by the height of 44, which
    /// allows 20. At width 10 nothing fits, and the minimum of 12 is returned.
    /// </summary>
    [Theory]
    [InlineData(false, 110f, 1000f, 18f)]
    [InlineData(true, 110f, 44f, 20f)]
    [InlineData(false, 10f, 1000f, 12f)]
    public void Best_fit_takes_the_largest_whole_size_that_fits(bool wrap, float width, float height, float expected)
    {
        var s = new TextSettings { FontSize = 40, MinFontSize = 12, UnitScale = 1, MaxWidth = width, MaxHeight = height, Wrap = wrap, BestFit = true };
        var scratch = new TextLine[16];
        Assert.Equal(expected, TextLayout.FitSize("abcde fghij", s, new RecordingRenderBackend(), scratch));
    }

    // ---- Cost ----

    [Fact]
    public void A_steady_UI_frame_with_a_drag_in_progress_allocates_nothing()
    {
        var renderer = new SceneRenderer(new RecordingRenderBackend());
        World.Draw = renderer.Render;
        var (_, content) = ScrollList(12);
        InputField(0, 600);
        Element(Root, "label", 0, -600, 800, 200).AddComponent<UIText>().text = "<color=red>rich</color> and wrapped text";
        var group = Element(Root, "fader", 0, 800, 300, 100).AddComponent<UICanvasGroup>();
        Press(0, 0);
        // Runs the drag for a while before measuring, so that what is allocated on first use is
        // not counted.
        for (int i = 0; i < 20; i++) MoveTo(0, i % 2 == 0 ? 40 : -40);
        long bytes = SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                // A new alpha and a new pointer position each frame keep the frames from being
                // identical, so real work is measured.
                group.alpha = i / 60f;
                MoveTo(0, 10 * i);
            }
        });
        Release();
        Assert.Equal(0, bytes);
        // Shows that the drag was scrolling the list, since a frame in which nothing moved would
        // prove little.
        Assert.NotEqual(0, content.anchoredPosition.Y);
    }
}

/// <summary>Notes presses and releases that reach its object.</summary>
public sealed class PressRecorder : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Replaceable, so a test can hand in its own list and read the order of events from there.
    /// </summary>
    public List<string> Seen = new();

    public void OnPointerDown(PointerEventData eventData) => Seen.Add("down");

    public void OnPointerUp(PointerEventData eventData) => Seen.Add("up");
}
