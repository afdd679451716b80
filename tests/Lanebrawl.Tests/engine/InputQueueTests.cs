/*
 * Checks how pointer events queued between frames are dealt out to the frames that follow. The
 * table test feeds a script of events, steps the world and turns what InputState reports into
 * text, which it compares with the expected readings. The button test sends two full clicks
 * through the canvas in the same way. Events must be queued before the Step that is to read them.
 */
using System.Globalization;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

/// <summary>
/// Presses, moves and releases of the mouse as the host queues them between frames, and what each frame
/// then reads: every press and release once, in order, however many came between two frames.
/// </summary>
public class InputQueueTests : EngineFixture
{
    // Events: d(own), m(ove held), u(p) or h(over) at an x, frames apart at "|". Readings per frame: pressed (down),
    // released (up) or held at x, and a touch's movement over the frame.
    public static TheoryData<string, string, string> Cases() => new()
    {
        { "a click within one frame", "d10 u10", "down+up@10 | -@10" },
        { "two clicks within one frame", "d10 u10 d30 u30", "down+up@10 | down+up@30 | -@30" },
        { "a drag that starts and ends within one frame", "d10 m50 u50", "down@10 | up@50 Δ40 | -@50" },
        { "a drag over frames", "d10 | m30 | u30", "down@10 | held@30 Δ20 | up@30 | -@30" },
        { "a lift and a quick click within one frame", "d10 | u10 d20 u20", "down@10 | up@10 | down+up@20 | -@20" },
        { "a hover after a click waits for the next frame", "d10 u10 h70", "down+up@10 | -@70" },
        { "a click queued behind a held drag keeps its place", "d10 | m20 u20 d40 u40 d50", "down@10 | up@20 Δ10 | down+up@40 | down@50 | held@50" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_frame_reads_the_queued_pointer_events_in_order_and_none_is_lost(string name, string events, string expected)
    {
        var input = World.Input;
        var frames = events.Split('|');
        var readings = new List<string>();
        // The expected readings set the number of frames, since a queue can take longer to read
        // than to fill: "d10 u10 d30 u30" is queued before one frame and read over three.
        int count = expected.Split('|').Length;
        for (int f = 0; f < count; f++)
        {
            if (f < frames.Length)
            {
                // The queue takes a held flag and a position, so d and m both send true, u and h
                // both send false. What makes a press or a release is the flag changing from the
                // event before.
                foreach (var e in frames[f].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    input.QueuePointer(0, e[0] is 'd' or 'm', new Vector2(float.Parse(e[1..], CultureInfo.InvariantCulture), 100));
            }
            Step();
            readings.Add(Reading(input));
        }
        Assert.True(string.Join(" | ", readings) == expected, $"{name}: {string.Join(" | ", readings)}");
    }

    private static string Reading(InputState input)
    {
        bool down = input.GetMouseButtonDown(0), up = input.GetMouseButtonUp(0);
        string state = down && up ? "down+up" : down ? "down" : up ? "up" : input.GetMouseButton(0) ? "held" : "-";
        // The movement is printed only when a touch exists and its x changed; y stays at 100 in
        // all the scripts.
        string moved = input.touchCount > 0 && input.GetTouch(0).deltaPosition.X != 0
            ? $" Δ{input.GetTouch(0).deltaPosition.X.ToString(CultureInfo.InvariantCulture)}" : "";
        return $"{state}@{input.mousePosition.X.ToString(CultureInfo.InvariantCulture)}{moved}";
    }

    [Fact]
    public void Two_clicks_on_a_button_between_two_frames_click_it_twice()
    {
        World.Screen.width = 540;
        World.Screen.height = 960;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Button");
        go.transform.SetParent(canvas.transform, worldPositionStays: false);
        go.AddComponent<UIRect>().sizeDelta = new Vector2(400, 400);
        go.AddComponent<UIImage>();
        int clicks = 0;
        go.AddComponent<UIButton>().onClick.AddListener(() => clicks++);

        // The middle of the 540 by 960 screen, where the 400 by 400 button lies.
        var centre = new Vector2(270, 480);
        for (int i = 0; i < 2; i++)
        {
            World.Input.QueuePointer(0, true, centre);
            World.Input.QueuePointer(0, false, centre);
        }
        // All four events are waiting by now. A frame takes one press with its release, so the
        // second click is left for the next Step.
        Step();
        Assert.Equal(1, clicks);
        Step();
        Assert.Equal(2, clicks);
    }
}
