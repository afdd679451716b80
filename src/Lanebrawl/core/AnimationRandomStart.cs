using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>
/// Beside a decoration's animator: every state it enters plays again from a random point, so alike
/// looping pieces (trees, fans, lights) do not move in step.
/// </summary>
public sealed class AnimationRandomStart : Component
{
    private Animator? _animator;
    private bool _restarting;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        if (_animator is null) Log.Warning($"AnimationRandomStart: {gameObject.name} has no animator to start at random");
        else _animator.stateEntered += Restart;
    }

    protected override void OnDestroy()
    {
        if (_animator is not null) _animator.stateEntered -= Restart;
    }

    private void Restart(int layer, AnimatorStateInfo state)
    {
        // Playing the state again enters it again: that entry is this one's own.
        if (_restarting || _animator is null) return;
        _restarting = true;
        try
        {
            _animator.Play(state.fullPathHash, layer, GameRandom.Range(0f, 1f));
        }
        finally
        {
            _restarting = false;
        }
    }
}
