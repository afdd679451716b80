/*
 * Pins down how AnimationCurve evaluates its keys, how a tween uses a curve as its ease, and how a
 * curve is read from a prefab file and copied with its component. The value table feeds one
 * theory; the other tests step the fixture's frames, count allocated bytes or load temporary
 * content.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

public class AnimationCurveTests : EngineFixture
{
    private static readonly float Inf = float.PositiveInfinity;

    /// <summary>
    /// Each row holds a reason, the keys, a time and the expected value; a key is time, value,
    /// slope in, slope out. Flat ends at 0.25 give 3 x 0.0625 - 2 x 0.015625 = 0.15625. Slopes 1
    /// and -1 between two zeros give 0.125 + 0.125 = 0.25 halfway.
    /// </summary>
    public static TheoryData<string, CurveKey[], float, float> Values => new()
    {
        { "slopes of the line make the line", AnimationCurve.Linear(0, 0, 1, 10).keys, 0.25f, 2.5f },
        { "flat ends ease in and out", AnimationCurve.EaseInOut(0, 0, 1, 1).keys, 0.25f, 0.15625f },
        { "flat ends, halfway", AnimationCurve.EaseInOut(0, 0, 1, 1).keys, 0.5f, 0.5f },
        { "before the first key: its value", AnimationCurve.Linear(1, 3, 2, 5).keys, -4f, 3f },
        { "after the last key: its value", AnimationCurve.Linear(1, 3, 2, 5).keys, 9f, 5f },
        { "a rise and back by the tangents alone", [new(0, 0, 0, 1), new(1, 0, -1, 0)], 0.5f, 0.25f },
        { "tangents are per unit of time, not per segment", [new(0, 0, 0, 1), new(2, 2, 1, 0)], 1f, 1f },
        { "keys out of order make the same curve", [new(1, 1), new(2, 0), new(0, 0)], 1.5f, 0.5f },
        { "an infinite slope holds the value to the next key", [new(0, 4, 0, Inf), new(1, 8)], 0.99f, 4f },
        { "at a key exactly: its value", [new(0, 0), new(1, 7), new(2, 0)], 1f, 7f },
        { "one key: everywhere", [new(3, 2)], -1f, 2f },
        { "no key: zero", [], 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_curve_is_hermite_between_its_keys_and_holds_its_ends(string why, CurveKey[] keys, float time, float expected)
    {
        Assert.True(MathF.Abs(new AnimationCurve(keys).Evaluate(time) - expected) < 1e-5f, why);
    }

    [Fact]
    public void A_tween_eased_by_a_curve_goes_where_the_curve_says_and_another_ease_replaces_it()
    {
        float value = 0;
        // Out to the end and back again: the tween ends where it began.
        var there_and_back = new AnimationCurve(new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(1, 0));
        // Thirty frames are half a second, where the curve is at 1 and the value at 10; after
        // sixty the curve is back at 0.
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(there_and_back);
        Step(30);
        Assert.Equal(10f, value, 3);
        Step(30);
        Assert.Equal(0f, value, 3);

        // The value starts from 0 again. Under the curve it would also end at 0, so reaching 10
        // shows that the later ease won.
        var replaced = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(there_and_back).SetEase(Ease.Linear);
        Step(60);
        Assert.Equal(10f, value, 3);
        Assert.False(replaced.IsActive);
    }

    [Fact]
    public void Evaluating_allocates_nothing_once_the_keys_are_set()
    {
        var curve = new AnimationCurve(new CurveKey(1, 1), new CurveKey(0, 0, 0, 2), new CurveKey(2, 0));
        // One call before the count starts keeps any first-use work out of the measured bytes.
        float sum = curve.Evaluate(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Times run from 0 to 1.998, which covers both segments.
        for (int i = 0; i < 1000; i++) sum += curve.Evaluate(i / 500f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // New keys are taken up as they are set.
        curve.keys = [new CurveKey(0, 5)];
        // A single key holds everywhere, so the accumulated sum serves as an arbitrary time.
        Assert.Equal(5f, curve.Evaluate(sum));
    }

    private sealed class Board : Component
    {
        public AnimationCurve scroll = new();
    }

    [Fact]
    public void A_content_file_gives_a_curve_by_its_keys_and_a_copy_of_the_board_has_a_curve_of_its_own()
    {
        using var content = new TempContent();
        // The prefab names its component by type, so Board has to be registered before the load.
        ComponentTypes.Register(typeof(Board));
        content.Json("prefabs/board", """
            {"objects": [{"name": "Board", "components": [{"type": "Board", "fields": {"scroll": {"keys": [
              {"time": 1, "value": 1},
              {"time": 0, "value": 0, "outTangent": 2}
            ]}}}]}]}
            """);

        var board = Resources.LoadPrefab("prefabs/board").Instantiate().GetComponent<Board>()!;
        var copy = EngineObject.Instantiate(board);

        // 2 x h10(0.5) = 0.25, plus h01(0.5) = 0.5.
        Assert.Equal(0.75f, board.scroll.Evaluate(0.5f), 5);
        // The copy needs its own curve object, or setting keys on one board would change the
        // other.
        Assert.NotSame(board.scroll, copy.scroll);
        Assert.Equal(0.75f, copy.scroll.Evaluate(0.5f), 5);
    }
}
