/*
 * Builds small screens in code and checks their layout, skin, drawing, panels and allocation. The
 * constructor sets up a 540 by 960 screen, the real font and a canvas; Element and Label hang
 * objects under it, and a Step lets layout run before sizes are read. Panel tests share
 * PanelOverButton, which installs the skin and a button behind the panel, and Click, which sends a
 * press through the input queue. The current skin is static, so Dispose clears it after each test.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

/// <summary>
/// What screens are made of: texts that measure themselves with the font's own widths, groups that size
/// children to their content and wrap them into rows, layout only when something changed, the skin's
/// looks, and panels that come and go with a transition and keep presses from what lies behind them.
/// </summary>
public class UIKitTests : EngineFixture
{
    /// <summary>
    /// Loaded once for the class. If no font can be read, the static initializer throws and no test
    /// here can run.
    /// </summary>
    private static readonly TrueTypeMetrics Font = TrueTypeMetrics.TryLoad(FontLocator.Find())
        ?? throw new InvalidOperationException("the tests need the game's font");

    private readonly Canvas _canvas;

    /// <summary>
    /// Runs before each test, after the base constructor. The layout measures with the same metrics
    /// as the Width helper, so the two can be compared.
    /// </summary>
    public UIKitTests()
    {
        World.Screen.width = 540;
        World.Screen.height = 960;
        World.UI.glyphMetrics = Font;
        _canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>
    /// Clears the skin first, as a static value would otherwise reach the next test.
    /// </summary>
    public override void Dispose()
    {
        UISkin.Current = null;
        base.Dispose();
    }

    /// <summary>
    /// Adds a child of fixed size. Its position is taken relative to the parent, since
    /// worldPositionStays is false.
    /// </summary>
    private static GameObject Element(Transform parent, string name, float w, float h)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, worldPositionStays: false);
        go.AddComponent<UIRect>().sizeDelta = new Vector2(w, h);
        return go;
    }

    private static UIText Label(Transform parent, string text, float size)
    {
        // The 10 by 10 box is only a starting size; a different size read later shows that the
        // layout has measured the text.
        var t = Element(parent, "label", 10, 10).AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        return t;
    }

    /// <summary>
    /// Works out a text's width apart from the layout code: the plain sum of each character's
    /// advance, with no kerning or letter spacing. An empty text gives 0.
    /// </summary>
    private static float Width(string text, float size)
    {
        float w = 0;
        foreach (char c in text) w += Font.Advance(c, size);
        return w;
    }

    [Fact]
    public void The_font_file_gives_proportional_widths_that_grow_with_the_size()
    {
        // A font with fixed widths would fail here. The next checks show that widths scale in
        // proportion to the size and that 0 and 9 are equally wide, so a number can change between
        // them without shifting.
        Assert.True(Font.Advance('W', 60) > Font.Advance('i', 60) * 2);
        Assert.Equal(Font.Advance('A', 60) * 2, Font.Advance('A', 120), 3);
        Assert.Equal(Font.Advance('0', 40), Font.Advance('9', 40), 3);
    }

    [Theory]
    // text, font size, padding: a button's row sized to its label plus padding, height one line.
    [InlineData("PLAY", 46f, 30f)]
    [InlineData("LEVEL 12", 120f, 0f)]
    [InlineData("WWW", 40f, 10f)]
    [InlineData("iii", 40f, 10f)]
    public void A_group_that_controls_its_children_sizes_a_text_to_its_measure(string text, float size, float pad)
    {
        var row = Element(_canvas.transform, "row", 10, 10);
        var layout = row.AddComponent<UIHorizontalLayoutGroup>();
        layout.padding = new UIPadding(pad);
        layout.controlChildSize = true;
        // Only the width is fitted. For "PLAY" at 46 with padding 30, the row becomes the text's
        // width plus 60, while the label itself stays one line of 46 high.
        row.AddComponent<UIContentSizeFitter>().horizontalFit = UIContentSizeFitter.FitMode.PreferredSize;
        var label = Label(row.transform, text, size);
        Step();

        var measured = label.GetComponent<UIRect>()!.sizeDelta;
        Assert.Equal(Width(text, size), measured.X, 2);
        Assert.Equal(size, measured.Y, 2);
        Assert.Equal(Width(text, size) + 2 * pad, row.GetComponent<UIRect>()!.sizeDelta.X, 2);
    }

    [Fact]
    public void A_layout_element_overrides_the_measure_and_keeps_a_least_size()
    {
        var row = Element(_canvas.transform, "row", 1000, 200);
        var layout = row.AddComponent<UIHorizontalLayoutGroup>();
        layout.controlChildSize = true;
        var wide = Label(row.transform, "x", 40);
        // A preferred width replaces the measured one, while the height still comes from the text,
        // giving 300 by 40. The minimum height works as a floor instead: 90 wins over the measured
        // 40.
        wide.gameObject.AddComponent<UILayoutElement>().preferredWidth = 300;
        var least = Label(row.transform, "x", 40);
        least.gameObject.AddComponent<UILayoutElement>().minHeight = 90;
        Step();

        Assert.Equal(new Vector2(300, 40), wide.GetComponent<UIRect>()!.sizeDelta);
        Assert.Equal(90, least.GetComponent<UIRect>()!.sizeDelta.Y, 3);
    }

    [Theory]
    // tiles of 300x200 in a group 1000 wide, spacing 20 and rows 30 apart: rows by width, or n to a row.
    [InlineData(7, 0, new[] { 3, 3, 1 })]
    [InlineData(3, 0, new[] { 3 })]
    [InlineData(4, 2, new[] { 2, 2 })]
    [InlineData(5, 3, new[] { 3, 2 })]
    [InlineData(1, 0, new[] { 1 })]
    public void A_flow_group_wraps_its_tiles_into_rows(int tiles, int perRow, int[] rows)
    {
        var grid = Element(_canvas.transform, "grid", 1000, 10);
        var flow = grid.AddComponent<UIFlowLayoutGroup>();
        flow.spacing = 20;
        flow.rowSpacing = 30;
        // With 0, the width decides: three tiles and two gaps take 940 of 1000, and a fourth would
        // need 1260. Any other value is the number of tiles in a row, so 4 tiles with 2 give two
        // rows even though three would fit.
        flow.constraintCount = perRow;
        flow.childAlignment = TextAnchor.UpperCenter;
        grid.AddComponent<UIContentSizeFitter>().verticalFit = UIContentSizeFitter.FitMode.PreferredSize;
        var rects = Enumerable.Range(0, tiles).Select(i => Element(grid.transform, $"tile{i}", 300, 200).GetComponent<UIRect>()!).ToList();
        Step();

        // Canvas y grows upwards, so descending order lists the top row first. Tiles of one row
        // share the same y, which makes each distinct value a row.
        var tops = rects.Select(r => r.GetCanvasRect().min.Y).Distinct().OrderDescending().ToList();
        Assert.Equal(rows, tops.Select(t => rects.Count(r => r.GetCanvasRect().min.Y == t)));
        // Rows are a tile and a gap apart, the group fits them, and each row is centred.
        for (int i = 1; i < tops.Count; i++) Assert.Equal(230, tops[i - 1] - tops[i], 3);
        // Gaps lie only between rows: seven tiles make three rows, 3 * 200 + 2 * 30 = 660.
        Assert.Equal(rows.Length * 200 + (rows.Length - 1) * 30, grid.GetComponent<UIRect>()!.sizeDelta.Y, 3);
        var (gMin, gSize) = grid.GetComponent<UIRect>()!.GetCanvasRect();
        var firstRow = rects.Take(rows[0]).ToList();
        float left = firstRow[0].GetCanvasRect().min.X - gMin.X;
        // The stored corner is the left one, so the tile's width of 300 is added to reach the
        // row's right edge. A full row of 940 leaves 30 on either side.
        float right = gMin.X + gSize.X - (firstRow[^1].GetCanvasRect().min.X + 300);
        Assert.Equal(left, right, 2);
    }

    [Fact]
    public void Layout_runs_only_after_something_that_affects_it_changed()
    {
        var column = Element(_canvas.transform, "column", 600, 600);
        var layout = column.AddComponent<UIVerticalLayoutGroup>();
        layout.controlChildSize = true;
        var label = Label(column.transform, "3", 60);
        var tile = Element(column.transform, "tile", 100, 100);
        var loose = Element(_canvas.transform, "loose", 50, 50).GetComponent<UIRect>()!;
        // Lets the first layout settle, so the passes counted from here on come from the changes
        // below alone.
        Step(2);
        int passes = World.UI.LayoutPasses;

        // Nothing changed, or only what lies outside every group: no layout at all.
        Step(5);
        loose.anchoredPosition = new Vector2(40, 40);
        Step();
        // Writing the same text again must not count as a change.
        label.text = "3";
        Step();
        Assert.Equal(passes, World.UI.LayoutPasses);

        // A text in the group, a child shown or hidden, a group's own size, a new screen size: one pass each.
        (string what, Action change)[] changes =
        [
            ("text", () => label.text = "1234"),
            ("hidden child", () => tile.SetActive(false)),
            ("shown child", () => tile.SetActive(true)),
            ("group size", () => column.GetComponent<UIRect>()!.sizeDelta = new Vector2(700, 600)),
            ("screen", () => World.Screen.width = 600),
        ];
        // The changes build on each other, so their order matters: the tile has to be hidden
        // before showing it is a change.
        foreach (var (what, change) in changes)
        {
            change();
            // Three frames rather than one, so a pass that set off another by resizing its own
            // children would be counted.
            Step(3);
            Assert.True(World.UI.LayoutPasses == passes + 1, $"{what}: {World.UI.LayoutPasses - passes} passes");
            passes = World.UI.LayoutPasses;
        }
        Assert.Equal(Width("1234", 60), label.GetComponent<UIRect>()!.sizeDelta.X, 2);
    }

    /// <summary>
    /// A small skin whose entries refer to each other by key: the button style names its colours
    /// from the palette and its label's style from texts. Tests compare against these numbers, so a
    /// change here must be carried over to them.
    /// </summary>
    private static UISkin Skin()
    {
        var skin = new UISkin();
        skin.palette["face"] = new Color(1f, 0.6f, 0.2f);
        skin.palette["dark"] = new Color(0.5f, 0.3f, 0.1f);
        skin.palette["grey"] = new Color(0.4f, 0.4f, 0.4f, 0.8f);
        skin.palette["ink"] = new Color(0.1f, 0.1f, 0.2f);
        skin.texts["button"] = new UITextStyle { size = 46, color = "ink", outline = "", outlineWidth = 0 };
        skin.buttons["primary"] = new UIButtonStyle
        {
            face = "face", pressed = "dark", disabled = "grey", text = "button", cornerRadius = 36,
            outline = "ink", outlineWidth = 5, shadow = "ink", shadowOffset = 10,
        };
        skin.transitions["popIn"] = new UITransition { kind = UITransition.Kind.popIn, duration = 0.2f };
        skin.transitions["slide"] = new UITransition { kind = UITransition.Kind.slide, duration = 0.3f, distance = 200 };
        return skin;
    }

    [Fact]
    public void A_styled_button_takes_its_faces_label_and_frame_from_the_skin()
    {
        UISkin.Current = Skin();
        var go = new GameObject("Play");
        // Kept inactive while its parts are added, so the style finds the image, the button and
        // the label together when the object is switched on. The checks follow without a Step, so
        // the style must be applied on activation.
        go.SetActive(false);
        go.transform.SetParent(_canvas.transform, worldPositionStays: false);
        go.AddComponent<UIRect>().sizeDelta = new Vector2(400, 140);
        var face = go.AddComponent<UIImage>();
        var button = go.AddComponent<UIButton>();
        go.AddComponent<UIStyle>().style = "primary";
        var label = Label(go.transform, "PLAY", 10);
        go.SetActive(true);

        Assert.Equal(new Color(1f, 0.6f, 0.2f), face.color);
        Assert.Equal((36f, 5f, 10f), (face.cornerRadius, face.outlineWidth, face.shadowOffset));
        // The label was made with size 10, so 46 can only come from the skin's text style.
        Assert.Equal(46f, label.fontSize);
        // Pressed and disabled, the face is drawn in the skin's colours themselves.
        Assert.True(button.colorsReplace);
        Assert.Equal((new Color(0.5f, 0.3f, 0.1f), new Color(0.4f, 0.4f, 0.4f, 0.8f)), (button.pressedColor, button.disabledColor));

        // The frame is drawn behind the face: shadow, outline, then the face itself.
        button.interactable = false;
        Step();
        var renderer = new SceneRenderer(new RecordingRenderBackend());
        renderer.Render(World);
        // Keeps only the rectangles, leaving the label's text out, in the order they were drawn.
        var rects = renderer.LastFrame.UI.ToArray().Where(d => d.Kind == UIDrawKind.Rect).ToArray();
        Assert.Equal(3, rects.Length);
        Assert.True(rects[0].Rect.y < rects[1].Rect.y, "the shadow lies below the outline");
        Assert.True(rects[1].Rect.width > rects[2].Rect.width, "the outline stands around the face");
        // The button was made not interactable, so its face takes the disabled grey rather than
        // the orange it had before.
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 0.8f), rects[2].Color);
    }

    [Fact]
    public void An_unknown_palette_colour_in_a_skin_is_refused_by_name()
    {
        using var content = new TempContent();
        // The palette holds only "ink" while the body text asks for "paper". Loading must fail,
        // with a message that gives both the path of the entry and the missing name.
        content.Json("ui/Skin", """
            {"palette": {"ink": "#000000"}, "texts": {"body": {"size": 40, "color": "paper", "outline": "", "outlineWidth": 0, "font": "body"}},
             "buttons": {}, "panels": {}, "transitions": {}}
            """);
        var e = Assert.Throws<ContentException>(() => Resources.Load<UISkin>("ui/Skin"));
        Assert.Contains("texts.body.color", e.Message);
        Assert.Contains("no colour 'paper'", e.Message);
        // Resources and the content folder are static, so what this test loaded and redirected is
        // dropped before it ends.
        Resources.UnloadAll();
        ContentFolder.Override(null);
    }

    /// <summary>
    /// Returns a panel that is still inactive, with its transition named, and a list that records
    /// each click on the button behind it. The button joins the canvas first, so the panel lies
    /// above it. The skin must be set here because the transition is looked up by name in it.
    /// </summary>
    private (UIPanel panel, List<string> pressed) PanelOverButton(string transition)
    {
        UISkin.Current = Skin();
        var pressed = new List<string>();
        var behind = Element(_canvas.transform, "behind", 1080, 1920);
        behind.AddComponent<UIImage>();
        behind.AddComponent<UIButton>().onClick.AddListener(() => pressed.Add("behind"));
        var go = new GameObject("Panel");
        go.SetActive(false);
        go.transform.SetParent(_canvas.transform, worldPositionStays: false);
        go.AddComponent<UIRect>().Stretch();
        var panel = go.AddComponent<UIPanel>();
        panel.transition = transition;
        return (panel, pressed);
    }

    /// <summary>
    /// Press and release go into separate frames, so the button sees the pointer go down and then
    /// up. The point is the middle of the 540 by 960 screen, which both the button and the open
    /// panel cover.
    /// </summary>
    private void Click()
    {
        World.Input.QueuePointer(0, true, new Vector2(270, 480));
        Step();
        World.Input.QueuePointer(0, false, new Vector2(270, 480));
        Step();
    }

    [Fact]
    public void An_open_panel_takes_the_presses_that_would_reach_what_lies_behind_it()
    {
        var (panel, pressed) = PanelOverButton("popIn");
        // Shows first that the button can be reached; otherwise its silence under the open panel
        // would mean nothing.
        Click();
        Assert.Equal(["behind"], pressed);

        panel.Show();
        Assert.Equal([panel], World.UI.openPanels);
        Click();
        Assert.Equal(["behind"], pressed);
        Assert.True(UIRaycaster.IsPointerOverUI(new Vector2(270, 480)));

        panel.Hide();
        // The way out takes 0.2 s, so half a second leaves the panel fully gone before the next
        // click.
        RunSeconds(0.5f);
        Assert.Empty(World.UI.openPanels);
        Click();
        Assert.Equal(["behind", "behind"], pressed);
    }

    [Fact]
    public void A_panel_pops_in_and_out_on_real_time_and_is_off_once_its_way_out_ends()
    {
        var (panel, _) = PanelOverButton("popIn");
        int hidden = 0;
        panel.onHidden.AddListener(() => hidden++);
        // With scaled time stopped, the panel can only move if its transition runs on real time.
        Time.timeScale = 0f;

        panel.Show();
        // Checked before any frame has run: Show itself sets the small, transparent start pose, so
        // the panel is never drawn at full size first.
        Assert.True(panel.transform.localScale.X < 0.9f);
        Assert.Equal(0f, panel.GetComponent<UICanvasGroup>()!.alpha, 3);
        // The transition lasts 0.2 s, about 12 frames: after 6 it is halfway, and after 8 more it
        // must be over.
        Step(6);
        Assert.True(panel.isAnimating);
        Step(8);
        Assert.False(panel.isAnimating);
        Assert.Equal(Vector3.One, panel.transform.localScale);
        Assert.Equal(1f, panel.GetComponent<UICanvasGroup>()!.alpha, 3);

        panel.Hide();
        // Closing has two stages. The panel stops being open at once, but its object stays active
        // until the animation ends, when it is switched off and onHidden runs once.
        Assert.False(panel.isOpen);
        Assert.True(panel.gameObject.activeSelf);
        Step(14);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(1, hidden);
        // Shown again, it starts from its rest pose, not from where its way out ended.
        panel.Show();
        Step(14);
        Assert.Equal(Vector3.One, panel.transform.localScale);
    }

    [Fact]
    public void A_sliding_panel_comes_up_from_below_and_rests_where_it_was_placed()
    {
        var (panel, _) = PanelOverButton("slide");
        var rect = panel.GetComponent<UIRect>()!;
        // The rest position is set before Show, which starts the panel the skin's 200 units below
        // it: 50 - 200 = -150.
        rect.anchoredPosition = new Vector2(0, 50);
        panel.Show();
        Assert.Equal(-150, rect.anchoredPosition.Y, 2);
        Step(10);
        Assert.InRange(rect.anchoredPosition.Y, -150f, 50f);
        // Twenty frames in all, past the 0.3 s or about 18 frames that the slide takes, so the
        // panel is back at 50.
        Step(10);
        Assert.Equal(50, rect.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_standing_screen_allocates_nothing_per_frame()
    {
        UISkin.Current = Skin();
        var column = Element(_canvas.transform, "column", 600, 600);
        column.AddComponent<UIVerticalLayoutGroup>().controlChildSize = true;
        for (int i = 0; i < 5; i++) Label(column.transform, $"row {i}", 40);
        var grid = Element(_canvas.transform, "grid", 1000, 600);
        grid.AddComponent<UIFlowLayoutGroup>().constraintCount = 3;
        for (int i = 0; i < 7; i++) Element(grid.transform, $"tile{i}", 300, 200).AddComponent<UIImage>().outlineWidth = 4;
        var (panel, _) = PanelOverButton("popIn");
        panel.Show();
        // Half a second lets the pop-in end and the layouts settle. After that nothing changes, so
        // the sixty measured frames show the cost of a screen that merely stands there.
        Step(30);
        Assert.Equal(0, SteadyAllocation.Bytes(() => Step(60)));
    }
}
