using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>A swinging knife: swings out, rests, swings back and at once out again, for its whole life.</summary>
public sealed class KnifeController : Component
{
    public float rotationDegrees = 80f;
    public float duration = 0.5f;
    public float delay = 0.6f;
    public Transform? knife;

    protected override void Start() => StartCoroutine(Swing());

    private IEnumerator Swing()
    {
        var k = knife ?? transform;
        var e = k.localEulerAngles;
        var a = Rotations.Euler(e.X, e.Y, rotationDegrees);
        var b = k.localRotation;
        yield return SwingTo(k, a);
        while (true)
        {
            yield return new WaitForSeconds(delay);
            yield return SwingTo(k, b);
            yield return SwingTo(k, a);
        }
    }

    private IEnumerator SwingTo(Transform k, Quaternion target)
    {
        var start = k.localRotation;
        float e = 0f;
        while (e <= duration)
        {
            k.localRotation = Quaternion.Slerp(start, target, duration > 0 ? Math.Clamp(e / duration, 0f, 1f) : 1f);
            yield return null;
            e += Time.deltaTime;
        }
        k.localRotation = target;
        yield return null;
    }
}
