/*
 * Checks tweens, easing curves, loops, sequences, killing, pooling and allocation. Most tests
 * animate a plain number or a transform through Tweens, move the world on by frames or seconds,
 * and compare the value with one worked out from the elapsed time. The frame counts rest on 60
 * frames to a second.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

public class TweenTests : EngineFixture
{
    /// <summary>
    /// The value most tests animate. xUnit builds a new instance for each test case, so it starts
    /// at 0 every time.
    /// </summary>
    private float _value;

    /// <summary>
    /// Linear easing makes the value proportional to elapsed time, so expected numbers can be read
    /// off directly: to 10 in 1 s gives 5 at 0.5 s.
    /// </summary>
    private Tween ValueTo(float to, float seconds) => Tweens.To(() => _value, v => _value = v, to, seconds).SetEase(Ease.Linear);

    [Theory]
    [InlineData(1f, false, 60)]
    [InlineData(0.5f, false, 120)]
    [InlineData(0f, false, -1)]
    [InlineData(0f, true, 60)]
    [InlineData(0.5f, true, 60)]
    public void A_one_second_tween_follows_the_time_scale_unless_it_runs_on_real_time(float scale, bool unscaled, int framesToFinish)
    {
        Time.timeScale = scale;
        bool done = false;
        var tween = ValueTo(10f, 1f).SetUpdate(unscaled).OnComplete(() => done = true);
        // A negative count marks the case that must not finish: 300 frames are five real seconds
        // at scale zero, with the tween still alive and unmoved.
        if (framesToFinish < 0)
        {
            Step(300);
            Assert.Equal(0f, _value);
            Assert.False(done);
            Assert.True(tween.IsActive);
            return;
        }
        Step(framesToFinish / 2);
        Assert.Equal(5f, _value, 2);
        // Stops one frame before the end, so the next Step pins completion to an exact frame: 30 +
        // 29 + 1 = 60 at full scale.
        Step(framesToFinish / 2 - 1);
        Assert.False(done);
        Step();
        Assert.True(done);
        Assert.Equal(10f, _value);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_lands_the_tween_on_its_target(Ease ease)
    {
        // Both ends are compared without a tolerance, because a curve that ended near 1 would
        // leave a tween slightly off its target.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        var go = new GameObject("scaled");
        go.transform.localScale = Vector3.Zero;
        go.transform.TweenScale(new Vector3(1.5f, 2f, 1f), 0.5f).SetEase(ease);
        RunSeconds(0.5f);
        Assert.Equal(new Vector3(1.5f, 2f, 1f), go.transform.localScale);
    }

    /// <summary>
    /// The values follow from the usual formulas at t = 0.5: InQuad 0.5² = 0.25, OutQuad 1 - 0.5² =
    /// 0.75, InCubic 0.5³ = 0.125, OutSine sin(45°) = 0.7071.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Eases_in_between_follow_their_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_and_elastic_curves_overshoot_their_target_on_the_way()
    {
        // Samples 0.01 to 0.99, leaving out the ends, where every ease is exactly 0 or 1. InBack
        // overshoots at its start instead, so its lowest point is checked.
        float Peak(Ease e) => Enumerable.Range(1, 99).Max(i => Easing.Evaluate(e, i / 100f));
        Assert.True(Peak(Ease.OutBack) > 1.05f);
        Assert.True(Peak(Ease.OutElastic) > 1.05f);
        Assert.True(Enumerable.Range(1, 99).Min(i => Easing.Evaluate(Ease.InBack, i / 100f)) < -0.05f);
    }

    [Fact]
    public void A_delayed_tween_starts_from_the_value_it_finds_when_its_delay_ends()
    {
        ValueTo(10f, 1f).SetDelay(0.5f);
        RunSeconds(0.25f);
        Assert.Equal(0f, _value);
        // Changed while the delay still runs. The tween must start from 6, which gives 8 halfway
        // to 10; a start value read at creation would give 5.
        _value = 6f;
        RunSeconds(0.25f + 0.5f);
        Assert.Equal(8f, _value, 2);
        RunSeconds(0.5f);
        Assert.Equal(10f, _value);
    }

    /// <summary>
    /// Columns are loop type, loop count, time of the check, value then and final value. Yoyo with
    /// 3 loops at 1.25 s is a quarter of the way back, 7.5; its third loop runs forward again and
    /// ends at 10, while 2 loops end at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 0.5f, 5f, 10f)]
    [InlineData(LoopType.Restart, 2, 1.5f, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 1.5f, 5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1.25f, 7.5f, 10f)]
    public void Loops_restart_or_run_back_and_end_where_the_last_loop_ends(LoopType type, int loops, float at, float valueThen, float finalValue)
    {
        int completions = 0;
        ValueTo(10f, 1f).SetLoops(loops, type).OnComplete(() => completions++);
        RunSeconds(at);
        Assert.Equal(valueThen, _value, 2);
        // Runs half a second beyond the last loop, so a second completion or a value that moved on
        // would show.
        RunSeconds(loops - at + 0.5f);
        Assert.Equal(finalValue, _value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void An_endless_yoyo_never_completes_and_stops_when_killed()
    {
        bool done = false;
        var t = ValueTo(10f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);
        // 10.25 s is twenty loops of 0.5 s and half of another. After an even number of loops the
        // yoyo runs forward, so the value is 5.
        RunSeconds(10.25f);
        Assert.Equal(5f, _value, 2);
        Assert.True(t.IsActive);
        // Even when asked to complete, an endless tween has no last loop to finish, so its
        // callback stays silent.
        t.Kill(complete: true);
        Assert.False(done);
        float held = _value;
        RunSeconds(1f);
        Assert.Equal(held, _value);
    }

    [Fact]
    public void A_sequence_runs_its_steps_and_callbacks_in_time_order_even_across_one_long_frame()
    {
        var order = new List<string>();
        float a = 0, b = 0;
        var ta = Tweens.To(() => a, v => a = v, 1f, 0.2f).OnComplete(() => order.Add("a done"));
        var tb = Tweens.To(() => b, v => b = v, 1f, 0.1f).OnComplete(() => order.Add("b done"));
        var tc = Tweens.To(() => a, v => a = v, 3f, 0.2f).OnComplete(() => order.Add("c done"));
        // Times on the sequence: ta 0 to 0.2, tb joined with it 0 to 0.1, the gap to 0.3, then tc
        // to 0.5. The inserted callback is added last but placed at 0.15, so it runs between the
        // ends of tb and ta.
        Tweens.Sequence()
            .AppendCallback(() => order.Add("start"))
            .Append(ta)
            .Join(tb)
            .AppendInterval(0.1f)
            .AppendCallback(() => order.Add("after interval"))
            .Append(tc)
            .InsertCallback(0.15f, () => order.Add("inserted"))
            .OnComplete(() => order.Add("sequence done"));
        // 0.33 s per frame: the longest frame the clock lets through.
        World.Step(0.5f);
        // The first frame reaches about 0.33 s, past the callback at 0.3 but short of tc's end at
        // 0.5, which the second frame passes.
        Assert.Equal(new[] { "start", "b done", "inserted", "a done", "after interval" }, order);
        World.Step(0.5f);
        Assert.Equal(new[] { "start", "b done", "inserted", "a done", "after interval", "c done", "sequence done" }, order);
        Assert.Equal(3f, a);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void Each_step_of_a_sequence_starts_from_where_the_steps_before_left_the_value()
    {
        // A prize pops in and out twice: scale to 1, hold, scale to 0, wait, and again.
        var prize = new GameObject("prize").transform;
        prize.localScale = Vector3.Zero;
        var seq = Tweens.Sequence();
        for (int i = 0; i < 2; i++)
        {
            // All four tweens are built while the scale is still 0. Each has to read its start
            // value when its turn comes, or the shrinking step would run from 0 to 0.
            seq.Append(prize.TweenScale(1f, 0.5f).SetEase(Ease.OutElastic))
                .AppendInterval(1f)
                .Append(prize.TweenScale(0f, 0.2f).SetEase(Ease.Linear))
                .AppendInterval(0.2f);
        }
        // One round takes 0.5 + 1 + 0.2 + 0.2 = 1.9 s. The checks fall at 1.4 s (hold), 1.6 s
        // (half shrunk), 1.9 s (end of the wait), 2.0 s (second pop) and 4.0 s (past the end).
        Assert.Equal(3.8f, seq.Duration, 3);
        RunSeconds(1.4f);
        Assert.Equal(Vector3.One, prize.localScale);
        RunSeconds(0.2f);
        Assert.Equal(0.5f, prize.localScale.X, 2);
        RunSeconds(0.3f);
        Assert.Equal(Vector3.Zero, prize.localScale);
        RunSeconds(0.1f);
        Assert.True(prize.localScale.X > 0f);
        RunSeconds(2f);
        Assert.Equal(Vector3.Zero, prize.localScale);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_by_target_or_id_stops_only_those_tweens_and_can_complete_them_first()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        int aDone = 0, bDone = 0;
        a.TweenLocalPosition(new Vector3(10, 0, 0), 1f).OnComplete(() => aDone++);
        b.TweenLocalPosition(new Vector3(10, 0, 0), 1f).OnComplete(() => bDone++);
        ValueTo(10f, 1f).SetId("fade");
        RunSeconds(0.5f);
        // Kill returns how many tweens it stopped. Without complete, the value stays where it was
        // and the completion callback does not run.
        Assert.Equal(1, Tweens.Kill(a));
        Assert.Equal(1, Tweens.KillById("fade"));
        float aAt = a.localPosition.X, valueAt = _value;
        RunSeconds(1f);
        Assert.Equal(aAt, a.localPosition.X);
        Assert.Equal(valueAt, _value);
        Assert.Equal(0, aDone);
        Assert.Equal(1, bDone);

        b.TweenLocalPosition(new Vector3(-4, 0, 0), 1f).OnComplete(() => bDone++);
        Step();
        // With complete, the tween jumps to its target and runs its callback before it goes, hence
        // -4 and a second count.
        Assert.Equal(1, Tweens.Kill(b, complete: true));
        Assert.Equal(-4f, b.localPosition.X);
        Assert.Equal(2, bDone);
        Assert.False(Tweens.IsTweening(b));
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_never_reaches_the_pooled_tween_that_replaces_it()
    {
        var old = ValueTo(1f, 0.1f);
        RunSeconds(0.2f);
        Assert.False(old.IsActive);
        float other = 0;
        var fresh = Tweens.To(() => other, v => other = v, 5f, 1f);
        // Makes sure the pool really handed the same core to the new tween; without that, the
        // calls on the old handle would prove nothing.
        Assert.Same(old.Core, fresh.Core);
        old.Kill();
        old.SetDelay(10f).SetEase(Ease.InBounce);
        // Had the old handle's Kill or ten second delay got through, the value would be short of 5
        // after this second.
        RunSeconds(1f);
        Assert.Equal(5f, other);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_stops_without_a_word()
    {
        var go = new GameObject("panel");
        var group = go.AddComponent<UICanvasGroup>();
        group.TweenAlpha(0f, 1f);
        RunSeconds(0.5f);
        EngineObject.Destroy(go);
        // Errors are compared with a count taken beforehand, so what was logged earlier does not
        // matter.
        int errors = Log.ErrorCount;
        RunSeconds(1f);
        Assert.Equal(errors, Log.ErrorCount);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        int errors = Log.ErrorCount;
        ValueTo(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        float other = 0;
        Tweens.To(() => other, v => other = v, 2f, 0.2f);
        RunSeconds(0.3f);
        // Exactly one more error: the throwing callback is not run again on later frames, and the
        // second tween still reaches its target at 0.2 s.
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Equal(2f, other);
    }

    [Fact]
    public void A_tween_cannot_join_a_sequence_twice_or_after_it_has_started()
    {
        var t = ValueTo(1f, 1f);
        var seq = Tweens.Sequence().Append(t);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(t));
        var running = ValueTo(2f, 1f);
        // This frame starts both the sequence and the loose tween. The appends after it, the last
        // one with an endless tween, are refused.
        Step();
        Assert.Throws<ArgumentException>(() => seq.Append(running));
        Assert.Throws<ArgumentException>(() => seq.Append(ValueTo(1f, 1f).SetLoops(-1)));
    }

    [Fact]
    public void Steady_tweening_of_properties_allocates_nothing_once_the_pool_is_warm()
    {
        var rect = new GameObject("bar").AddComponent<UIRect>();
        var group = rect.gameObject.AddComponent<UICanvasGroup>();
        void Frame(int i)
        {
            rect.TweenAnchoredPosition(new Vector2(i, 0), 0.1f);
            group.TweenAlpha(i % 2, 0.05f).SetEase(Ease.InOutBack);
            Step();
        }
        // Each frame starts two tweens, lasting about six and three frames, so thirty frames are
        // enough to reach the steady number in flight before allocation is measured.
        for (int i = 0; i < 30; i++) Frame(i);
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 120; i++) Frame(i);
        }));
    }
}
