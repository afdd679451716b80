/*
 * Drives the consent and review sheets through a headless host, which takes pointer input and runs
 * one frame for each Step. The callbacks of the sheets add to _answers, so a second answer would
 * show up as an extra entry, while the static Showing tells whether a sheet is still open. Each
 * test first tries presses that must do nothing, then closes the sheet in two ways at once.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

/// <summary>
/// The stand-ins' sheets over the game, pressed with the simulated mouse: a button answers only a press that
/// starts and ends on it, and a sheet closes once however it goes.
/// </summary>
public sealed class SdkSheetTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _answers = new();

    public SdkSheetTests()
    {
        Log.EchoToConsole = false;
        _host.Step();
    }

    public void Dispose()
    {
        ReviewSheet.ForgetForTests();
        _host.Dispose();
    }

    /// <summary>
    /// Steps a frame after the press, the move and the release, so that the sheet sees each of them
    /// separately.
    /// </summary>
    private void Slide(ScreenRect from, ScreenRect to)
    {
        _host.PointerDown(from.Centre().X, from.Centre().Y);
        _host.Step();
        _host.PointerMove(to.Centre().X, to.Centre().Y);
        _host.Step();
        _host.PointerUp();
        _host.Step();
    }

    [Fact]
    public void The_consent_sheet_answers_a_press_made_on_one_button_once_and_no_when_taken_away()
    {
        var sheet = ConsentSheet.Open(_host.World, a => _answers.Add(a ? "accepted" : "declined"));
        _host.Step();
        Slide(sheet.DeclineRect, sheet.AcceptRect);
        Assert.Empty(_answers);
        Assert.Same(sheet, ConsentSheet.Showing);

        _host.TapCentre(sheet.AcceptRect);
        // The tap has already answered, so this second answer must be dropped and not add
        // "declined".
        sheet.Answer(false);
        _host.Step();
        Assert.Equal(["accepted"], _answers);
        Assert.Null(ConsentSheet.Showing);

        var second = ConsentSheet.Open(_host.World, a => _answers.Add(a ? "accepted" : "declined"));
        _host.Step();
        // Destroyed without an answer, the sheet must still call back, and with no.
        EngineObject.Destroy(second.gameObject);
        _host.Step();
        Assert.Equal(["accepted", "declined"], _answers);
        Assert.Null(ConsentSheet.Showing);
    }

    [Fact]
    public void The_review_sheet_takes_no_press_slid_between_its_buttons_and_closes_once()
    {
        var sheet = ReviewSheet.Open(_host.World, () => _answers.Add("closed"));
        _host.Step();
        Slide(sheet.NotNowRect, sheet.StarRect(2));
        // A slide onto a star must not set it, and a slide from a star onto submit must neither
        // set the star nor close the sheet.
        Slide(sheet.StarRect(4), sheet.SubmitRect);
        Assert.Equal(0, sheet.Stars);
        Assert.Same(sheet, ReviewSheet.Showing);

        // Stars are counted from 0 in StarRect, so index 1 is the second star and gives 2.
        _host.TapCentre(sheet.StarRect(1));
        Assert.Equal(2, sheet.Stars);
        _host.TapCentre(sheet.NotNowRect);
        sheet.Close();
        _host.Step();
        Assert.Equal(["closed"], _answers);
        Assert.Null(ReviewSheet.Showing);
    }
}
