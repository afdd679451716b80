/*
 * Checks the rules by which a Singleton slot treats a second copy of its component. Three Probe
 * classes each have a static slot with a different rule, and Kind picks a slot and a way to make
 * copies by the rule's name, so that one test body serves all three. A probe claims its slot in
 * Awake and, if Claim returns true, adds its object's name to Woke. The slots and Woke are static
 * and outlive a test, so the constructor empties them.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

public class SingletonTests : EngineFixture
{
    private static readonly List<string> Woke = new();

    private abstract class Probe : Component
    {
        protected abstract Singleton<Probe> Slot { get; }

        protected internal override void Awake()
        {
            // Claim's result says whether the wake should go on, not whether this copy holds the
            // slot: under KeepFirstDoomedStillWakes the second copy gets true and is destroyed all
            // the same.
            if (Slot.Claim(this)) Woke.Add(gameObject.name);
        }
    }

    private sealed class First : Probe
    {
        public static readonly Singleton<Probe> S = new(DuplicateRule.KeepFirst, persistent: true);
        protected override Singleton<Probe> Slot => S;
    }

    private sealed class Doomed : Probe
    {
        public static readonly Singleton<Probe> S = new(DuplicateRule.KeepFirstDoomedStillWakes);
        protected override Singleton<Probe> Slot => S;
    }

    private sealed class Last : Probe
    {
        public static readonly Singleton<Probe> S = new(DuplicateRule.LastWins);
        protected override Singleton<Probe> Slot => S;
    }

    public SingletonTests()
    {
        Woke.Clear();
        First.S.Assign(null);
        Doomed.S.Assign(null);
        Last.S.Assign(null);
    }

    private static (Singleton<Probe> slot, Func<string, Probe> make) Kind(string rule) => rule switch
    {
        "keep the first" => (First.S, name => new GameObject(name).AddComponent<First>()),
        "doomed still wakes" => (Doomed.S, name => new GameObject(name).AddComponent<Doomed>()),
        _ => (Last.S, name => new GameObject(name).AddComponent<Last>()),
    };

    [Theory]
    // rule, who holds the slot, whose wake went on, what is left after the frame, persistent
    [InlineData("keep the first", "a", "a", "a", true)]
    [InlineData("doomed still wakes", "a", "a b", "a", false)]
    [InlineData("the last wins", "b", "a b", "a b", false)]
    public void A_second_copy_follows_the_rule_it_was_given(string rule, string holder, string woke, string left, bool persistent)
    {
        var (slot, make) = Kind(rule);
        var a = make("a");
        var b = make("b");

        Assert.Equal(holder, slot.Instance?.gameObject.name);
        Assert.Equal(woke, string.Join(" ", Woke));
        Step();
        // Read after a frame, since destruction lands at its end. Under "the last wins" both
        // objects are left: the earlier copy loses the slot but is not destroyed.
        Assert.Equal(left, string.Join(" ", World.Objects.Select(o => o.name)));
        Assert.Equal(persistent, a.gameObject.Persistent);
        Assert.False(b.gameObject.Persistent);
        Assert.Same(holder == "a" ? a : b, slot.Instance);
    }

    [Theory]
    [InlineData("keep the first")]
    [InlineData("doomed still wakes")]
    [InlineData("the last wins")]
    public void The_slot_lets_go_of_a_destroyed_holder_and_the_next_copy_takes_it(string rule)
    {
        var (slot, make) = Kind(rule);
        var a = make("a");
        make("b");
        Step();
        // Taken from the slot because the holder depends on the rule: b when the last wins,
        // otherwise a.
        var holder = slot.Instance!;

        EngineObject.Destroy(holder.gameObject);
        // The holder is still there until its destruction lands at the end of the frame.
        Assert.Same(holder, slot.Instance);
        Step();
        Assert.Null(slot.Instance);
        // Once destroyed, the old holder must keep no subscriptions either.
        Assert.Equal(0, holder.HeldSubscriptions);

        var c = make("c");
        Assert.Same(c, slot.Instance);
        // A copy destroyed earlier never frees the slot of a later holder.
        if (rule == "the last wins")
        {
            // Under this rule a lost the slot to b but is still alive. Destroying it now must not
            // clear the slot, which belongs to c.
            EngineObject.Destroy(a.gameObject);
            Step();
            Assert.Same(c, slot.Instance);
        }
    }
}
