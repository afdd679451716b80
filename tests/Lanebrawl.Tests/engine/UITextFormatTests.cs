/*
 * Checks that numbers formatted straight into a UIText read back and draw as the equivalent
 * invariant strings. Each test writes to one label on a headless host, through SetText or through
 * the game's two countdown writers, and compares its text property. Where the drawn result matters
 * too, the host is stepped first, because the screen recorder knows only what a frame has drawn.
 * The last test runs many frames of a changing counter and requires that they allocate nothing.
 */
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

/// <summary>
/// Counters and countdowns written into a UI text's own characters: they read and draw as the strings
/// they stand for, and a changing number makes no string.
/// </summary>
public sealed class UITextFormatTests : IDisposable
{
    /// <summary>
    /// Created by a field initialiser, so it exists before the constructor body makes any game
    /// objects. The instance owns it and disposes of it after the test.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly UIText _label;

    public UITextFormatTests()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Label");
        go.transform.SetParent(canvas.transform, worldPositionStays: false);
        go.AddComponent<UIRect>().sizeDelta = new System.Numerics.Vector2(600, 100);
        _label = go.AddComponent<UIText>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The values sit on both sides of each change of form: 86399 is the last clock reading, 86400
    /// to 172799 read as one day, and 172800 is the first plural.
    /// </summary>
    public static TheoryData<long> Seconds => new() { 0, 1, 59, 60, 61, 3599, 3600, 3661, 43200, 86399, 86400, 86401, 172799, 172800, 2937600 };

    [Theory]
    [MemberData(nameof(Seconds))]
    public void A_calendar_countdown_reads_as_its_clock_or_its_days(long seconds)
    {
        CalendarCountdown.Write(_label, seconds);
        // Whole days, rounded down: 172799 seconds are one second short of two days and still give
        // "1 DAY".
        long days = seconds / 86400;
        string expected = seconds < 86400
            ? TimeSpan.FromSeconds(seconds).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture)
            : days.ToString(CultureInfo.InvariantCulture) + (days == 1 ? " DAY" : " DAYS");
        Assert.Equal(expected, _label.text);
        _host.Step();
        // The text property and the drawn characters are checked separately, as a correct string
        // does not prove that the right characters were drawn.
        Assert.True(_host.ScreenRecorder.Shows(expected), $"the screen shows {string.Join(", ", _host.ScreenRecorder.Texts)}");
    }

    [Theory]
    // hours, minutes, seconds: the hours are whole hours past a day too
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, 59)]
    [InlineData(1, 2, 3)]
    [InlineData(23, 59, 59)]
    [InlineData(25, 0, 1)]
    [InlineData(100, 30, 0)]
    public void The_missions_countdown_reads_as_hours_minutes_and_seconds(int h, int m, int s)
    {
        // For 25 hours and a second, span.Hours would be 1, so the expected text uses TotalHours
        // cut to a whole number: "25H 0M 1S". No part is padded with zeros.
        var span = new TimeSpan(h, m, s);
        DailyMissionManager.ShowCountdown(_label, span);
        Assert.Equal(((long)span.TotalHours).ToString(CultureInfo.InvariantCulture) + "H " + span.Minutes.ToString(CultureInfo.InvariantCulture) + "M "
            + span.Seconds.ToString(CultureInfo.InvariantCulture) + "S", _label.text);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(7, 10)]
    [InlineData(-3, 1)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Numbers_read_as_their_invariant_strings(int a, int b)
    {
        // The plus is literal text, so a negative number keeps its own sign after it: -3 reads
        // "+-3".
        _label.SetText($"+{a}");
        Assert.Equal("+" + a.ToString(CultureInfo.InvariantCulture), _label.text);
        _label.SetText($"{a}/{b}");
        Assert.Equal(a.ToString(CultureInfo.InvariantCulture) + "/" + b.ToString(CultureInfo.InvariantCulture), _label.text);
        // A format after the colon must be honoured as well: 7 gives "3.5 ms" and 0 gives "0.0
        // ms".
        _label.SetText($"{a * 0.5f:0.0} ms");
        Assert.Equal((a * 0.5f).ToString("0.0", CultureInfo.InvariantCulture) + " ms", _label.text);
    }

    [Fact]
    public void A_string_and_formatted_characters_take_turns_and_a_long_text_grows_the_buffer()
    {
        _label.text = "LAST DAY!";
        _label.SetText($"{12}/{30}");
        Assert.Equal("12/30", _label.text);
        // Assigns a string equal to the characters already shown, then a different one. Both must
        // read back correctly after formatted text.
        _label.text = "12/30";
        Assert.Equal("12/30", _label.text);
        _label.text = "READY";
        Assert.Equal("READY", _label.text);
        // 301 characters in all, to go past the room the label has. Reading and drawing must both
        // still give the full text.
        var longText = new string('x', 300);
        _label.SetText($"{longText}{1}");
        Assert.Equal(longText + "1", _label.text);
        _host.Step();
        Assert.True(_host.ScreenRecorder.Shows(longText + "1"));
    }

    [Fact]
    public void A_counter_that_changes_every_frame_makes_no_string()
    {
        // Lives outside Frames, so the count runs on from the first run into the measured one and
        // the text keeps changing.
        int n = 0;
        void Frames()
        {
            for (int i = 0; i < 120; i++)
            {
                _label.SetText($"{n++}/{999}");
                _host.Step();
            }
        }
        // An unmeasured run first, so that buffers that grow on first use do not count as steady
        // cost.
        Frames();
        Assert.Equal(0, SteadyAllocation.Bytes(Frames));
        // n was increased after the last write, so the number on screen is n - 1.
        Assert.True(_host.ScreenRecorder.Shows((n - 1).ToString(CultureInfo.InvariantCulture) + "/999"));
    }
}
