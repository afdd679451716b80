namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// The simulated store's in-game review flow: a request that answers on the next frame, then a launch
/// that shows the review sheet over the game and ends when the player closes it. The game is told
/// nothing of what the player chose.
/// </summary>
public sealed class ReviewManager
{
    /// <summary>Set to make the next requests end with this error, as a store without the flow would.</summary>
    private static readonly WorldLocal<string?> RequestErrorLocal = new();
    public static string? RequestError { get => RequestErrorLocal.Value; set => RequestErrorLocal.Value = value; }

    public ReviewOperation RequestReviewFlow()
    {
        var op = new ReviewOperation();
        var world = World.Current;
        int frame = world.Clock.frameCount;
        // The store answers a frame later, never inside the caller's own frame.
        op.Poll = () =>
        {
            if (world.Clock.frameCount <= frame) return false;
            op.Error = RequestError;
            return true;
        };
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewOperation info)
    {
        var op = new ReviewOperation();
        if (info.Error is not null || !info.IsDone)
        {
            op.Error = "no review flow was requested";
            op.Poll = () => true;
            return op;
        }
        // One sheet at a time: a flow launched while one is up shows nothing, as a store keeps its own quota.
        if (ReviewSheet.Showing is not null)
        {
            op.Poll = () => true;
            return op;
        }
        bool closed = false;
        ReviewSheet.Open(World.Current, () => closed = true);
        op.Poll = () => closed;
        return op;
    }
}

/// <summary>One step of the review flow: done once the store answered, with an error or none.</summary>
public sealed class ReviewOperation : CustomYieldInstruction
{
    internal Func<bool> Poll { get; set; } = () => true;

    public string? Error { get; internal set; }

    public bool IsDone => Poll();

    public override bool keepWaiting => !IsDone;
}
