namespace Lanebrawl.Platform.Scene;

/// <summary>What a copy of a singleton does when it wakes and the slot is already taken.</summary>
public enum DuplicateRule
{
    /// <summary>The first keeps the slot; a later copy destroys its own object and wakes no further.</summary>
    KeepFirst,

    /// <summary>
    /// The first keeps the slot; a later copy destroys its own object, but the rest of its wake still runs:
    /// what it subscribes goes with it at the end of the frame.
    /// </summary>
    KeepFirstDoomedStillWakes,

    /// <summary>Every copy that wakes takes the slot.</summary>
    LastWins,
}

/// <summary>
/// The slot of a component that the rest of the game reaches by its class, one in each world. A component
/// claims it when it wakes; the slot lets go when its holder is destroyed, so a stale copy is never handed out.
/// </summary>
public sealed class Singleton<T> where T : Component
{
    private sealed class Held
    {
        public T? Holder;
        public Subscription? Hold;
    }

    private readonly WorldLocal<Held> _slot = new(static () => new Held());

    public Singleton(DuplicateRule rule, bool persistent = false)
    {
        Rule = rule;
        Persistent = persistent;
    }

    public DuplicateRule Rule { get; }

    /// <summary>The holder survives scene loads.</summary>
    public bool Persistent { get; }

    public T? Instance => _slot.Value.Holder is { IsDestroyed: false } live ? live : null;

    public bool Holds(T candidate) => ReferenceEquals(Instance, candidate);

    /// <summary>Takes the slot for <paramref name="candidate"/> as the rule says; answers whether its wake goes on.</summary>
    public bool Claim(T candidate)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        var held = Instance;
        if (ReferenceEquals(held, candidate)) return true;
        if (held is not null && Rule != DuplicateRule.LastWins)
        {
            EngineObject.Destroy(candidate.gameObject);
            return Rule == DuplicateRule.KeepFirstDoomedStillWakes;
        }
        Assign(candidate);
        if (Persistent) EngineObject.DontDestroyOnLoad(candidate.gameObject);
        return true;
    }

    /// <summary>Puts a component in the slot without any rule (tests, and a holder set up by hand).</summary>
    public void Assign(T? holder)
    {
        var slot = _slot.Value;
        slot.Hold?.End();
        slot.Hold = null;
        slot.Holder = holder;
        if (holder is not null) slot.Hold = new Release(slot, holder);
    }

    private sealed class Release(Held slot, T holder) : Subscription(holder, endsOnDisable: false)
    {
        protected override void Stop()
        {
            if (!ReferenceEquals(slot.Hold, this)) return;
            slot.Holder = null;
            slot.Hold = null;
        }
    }
}
