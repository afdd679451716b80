/*
 * Drives the calendar screen for the tests: it looks up panels and buttons in the running scene,
 * taps them at their place on the screen and reads back what is visible. Lookups run anew on each
 * use, so nothing is held from a scene that has gone. Press is the path that the other actions
 * share: it checks that the object is shown, scrolls it into view, taps its centre and steps the
 * host so the tap takes effect.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The calendar on the start screen of a running game, pressed as a player presses it.</summary>
internal sealed class CalendarScreen(GameHarness game)
{
    public const string Monthly = "OpenMonthly", Chests = "OpenChests", Doubles = "OpenDoubles";

    private HeadlessHost Host => game.Host;

    /// <summary>
    /// Found through any opening button, even an inactive one; its parent holds the buttons, so the
    /// names above work as child paths.
    /// </summary>
    public Transform Root => Component.FindObjectOfType<UIOpenDailyRewards>(includeInactive: true)!.transform.parent!;

    /// <summary>
    /// The exact type is compared because the other panels are UIDailyPanels too and a search by
    /// base type can return them. Single throws unless exactly one plain panel is found.
    /// </summary>
    public UIDailyPanel Plain => Component.FindObjectsOfType<UIDailyPanel>().Single(p => p.GetType() == typeof(UIDailyPanel));

    public UIDailyCombined Combined => Component.FindObjectOfType<UIDailyCombined>()!;

    public UIDailyDoubleRowPanel DoubleRow => Component.FindObjectOfType<UIDailyDoubleRowPanel>()!;

    public GameObject Button(string name) => Root.Find(name)!.gameObject;

    public string Countdown(string button) => Root.Find(button + "/Time/Label")!.gameObject.GetComponent<UIText>()!.text;

    /// <summary>
    /// Something can be active and still invisible, so a zero X scale on the object or on any
    /// ancestor counts as hidden.
    /// </summary>
    public static bool Shown(GameObject go)
    {
        if (!go.activeInHierarchy) return false;
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.localScale.X == 0f) return false;
        return true;
    }

    public void Press(GameObject go)
    {
        Assert.True(Shown(go), go.name + " is not on the screen");
        Reveal(go);
        var r = go.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
        Host.Step();
    }

    /// <summary>Scrolls the panel's view, as the wheel would, until the object stands inside it.</summary>
    public void Reveal(GameObject go)
    {
        // The search starts at the parent. Objects outside a scroll view, such as a fixed button,
        // need no scrolling and return at once.
        var scroll = go.transform.parent?.gameObject.GetComponentInParent<UIScrollView>();
        if (scroll is null) return;
        var view = scroll.GetComponent<UIRect>()!;
        // Signed distance of the object's centre from the view shrunk by 10 at both ends. For a
        // view from 100 to 400, a centre at 450 gives 60, one at 90 gives -20, and one at 250
        // gives 0.
        float Off()
        {
            var v = view.GetScreenRect();
            float y = Center(go).Y;
            return y < v.y + 10 ? y - (v.y + 10) : y > v.y + v.height - 10 ? y - (v.y + v.height - 10) : 0f;
        }
        float dir = 40f;
        for (int i = 0; i < 200 && Off() != 0f; i++)
        {
            float before = MathF.Abs(Off());
            scroll.Move(new Vector2(0, dir));
            Host.Step();
            // The right direction is not worked out beforehand: a move that increases the distance
            // turns the next one round.
            if (MathF.Abs(Off()) > before) dir = -dir;
        }
        Assert.Equal(0f, Off());
    }

    public void Open(string button)
    {
        Press(Button(button));
        Host.Step(2);
    }

    public void Close(UIDailyPanel panel)
    {
        Press(panel.transform.Find("Main/Close")!.gameObject);
        Host.Step();
        Assert.False(panel.IsActive);
    }

    public void Claim(UIReward tile) => Press(tile.transform.Find("Claim")!.gameObject);

    public void Watch(UIReward tile) => Press(tile.transform.Find("Watch")!.gameObject);

    public void Accept(UIDailyPanel panel) => Press(panel.transform.Find("Notice/Card/Accept")!.gameObject);

    public string NoticeText(UIDailyPanel panel) => panel.transform.Find("Notice/Card/Amount")!.gameObject.GetComponent<UIText>()!.text;

    public static bool NoticeShown(UIDailyPanel panel) => Shown(panel.transform.Find("Notice")!.gameObject);

    /// <summary>What a tile offers as a player sees it: "claim", "watch", "claimed" or "" (nothing, a day ahead or blocked).</summary>
    public static string State(UIReward tile)
    {
        if (Shown(tile.transform.Find("Claim")!.gameObject)) return "claim";
        if (Shown(tile.transform.Find("Watch")!.gameObject)) return "watch";
        return tile.IsClaimed ? "claimed" : "";
    }

    /// <summary>The states of the plain panel's tiles that are on, one letter a day: c claim, w watch, x claimed, . nothing.</summary>
    public static string Row(IEnumerable<UIReward> tiles) =>
        string.Concat(tiles.Where(t => t.gameObject.activeSelf).OrderBy(t => t.EventDay).Select(t => State(t) switch
        {
            "claim" => 'c',
            "watch" => 'w',
            "claimed" => 'x',
            _ => '.',
        }));

    public static Vector2 Center(GameObject go)
    {
        var r = go.GetComponent<UIRect>()!.GetScreenRect();
        return r.Centre();
    }
}
