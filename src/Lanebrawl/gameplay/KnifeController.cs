using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A swinging knife: swings out, rests, swings back and at once out again, for its whole life.</summary>
public sealed class KnifeController : Component
{
    public float rotationDegrees = 80f;
    public float duration = 0.5f;
    public float delay = 0.6f;
    public Transform? knife;

    protected override void Start() => StartCoroutine(Swing());

    // One routine and one kept wait for the knife's whole life: a knife stands in the scene behind every
    // screen, and a swing must not leave garbage behind it each time round.
    private IEnumerator Swing()
    {
        var k = knife ?? transform;
        var e = k.localEulerAngles;
        var swungOut = Rotations.Euler(e.X, e.Y, rotationDegrees);
        var back = k.localRotation;
        var rest = new WaitForSeconds(delay);
        bool outward = true;
        while (true)
        {
            var start = k.localRotation;
            var target = outward ? swungOut : back;
            for (float t = 0f; t <= duration; t += Time.deltaTime)
            {
                k.localRotation = Quaternion.Slerp(start, target, duration > 0 ? Math.Clamp(t / duration, 0f, 1f) : 1f);
                yield return null;
            }
            k.localRotation = target;
            yield return null;
            if (outward)
            {
                if (rest.Seconds != delay) rest = new WaitForSeconds(delay);
                yield return rest;
            }
            outward = !outward;
        }
    }
}
