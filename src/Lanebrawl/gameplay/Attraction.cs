using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A pickup's half-second pull towards the fever magnet: at most one runs per pickup.</summary>
public sealed class Attraction
{
    public const float Duration = 0.5f;

    private Coroutine? _running;

    public bool IsRunning => _running is { IsDone: false };

    public void Start(Component pickup, Transform target)
    {
        if (IsRunning || !pickup.isActiveAndEnabled) return;
        _running = pickup.StartCoroutine(MoveTowards(pickup.transform, target));
    }

    public void Stop(Component pickup)
    {
        if (_running is null) return;
        pickup.StopCoroutine(_running);
        _running = null;
    }

    // Each frame closes the fraction t / duration of what is left; the pickup meets the fighter's box on the way.
    private static IEnumerator MoveTowards(Transform pickup, Transform target)
    {
        float t = 0f;
        while (t < Duration)
        {
            if (target.gameObject.IsDestroyed) yield break;
            pickup.position = Vector3.Lerp(pickup.position, target.position, Math.Clamp(t / Duration, 0f, 1f));
            yield return null;
            t += Time.deltaTime;
        }
    }
}
