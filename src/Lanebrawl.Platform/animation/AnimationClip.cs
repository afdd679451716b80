namespace Lanebrawl.Platform.Animation;

/// <summary>
/// A clip of bone motion, loaded from content/animations/&lt;name&gt;.json: its length, whether it
/// loops, one channel per moved property of a bone, and the calls it makes on the way. Values are
/// relative to each bone's rest pose, so one clip fits bodies of any proportions.
/// </summary>
public sealed class AnimationClip : DataAsset, IContentValidator
{
    private const float Tolerance = 1e-4f;

    /// <summary>Seconds.</summary>
    public float duration;
    public bool loop;
    public AnimationChannel[] channels = [];
    public AnimationEvent[] events = [];

    private bool _prepared;

    public void Validate(ContentErrors errors)
    {
        errors.Positive(nameof(duration), duration);
        var seen = new HashSet<(string, AnimatedProperty)>();
        for (int c = 0; c < channels.Length; c++)
        {
            var ch = channels[c];
            string at = $"{nameof(channels)}[{c}]";
            if (ch.bone.Length == 0) errors.Add($"{at}.{nameof(ch.bone)}", "must name a bone");
            else if (!seen.Add((ch.bone, ch.property)))
                errors.Add(at, $"a second {ch.property} channel for {ch.bone}");
            if (ch.keys.Length == 0)
            {
                errors.Add($"{at}.{nameof(ch.keys)}", "must not be empty");
                continue;
            }
            for (int k = 0; k < ch.keys.Length; k++)
            {
                float t = ch.keys[k].time;
                string key = $"{at}.{nameof(ch.keys)}[{k}].time";
                if (t < 0 || t > duration + Tolerance) errors.Add(key, $"{Show(t)} lies outside the clip (0 to {Show(duration)})");
                else if (k > 0 && t <= ch.keys[k - 1].time) errors.Add(key, $"{Show(t)} does not come after the key before it");
            }
            if (loop && ch.keys.Length > 1)
            {
                var first = ch.keys[0];
                var last = ch.keys[^1];
                // Otherwise the bone would jump at every turn of the loop.
                if (first.time != 0 || MathF.Abs(last.time - duration) > Tolerance)
                    errors.Add($"{at}.{nameof(ch.keys)}", "in a looping clip, a channel's keys run from 0 to the clip's duration");
                else if ((first.value - last.value).Length() > Tolerance)
                    errors.Add($"{at}.{nameof(ch.keys)}", "in a looping clip, a channel ends where it starts");
            }
        }
        for (int e = 0; e < events.Length; e++)
        {
            var ev = events[e];
            string at = $"{nameof(events)}[{e}]";
            if (ev.method.Length == 0) errors.Add($"{at}.{nameof(ev.method)}", "must name a method");
            if (ev.time < 0 || ev.time > duration + Tolerance)
                errors.Add($"{at}.{nameof(ev.time)}", $"{Show(ev.time)} lies outside the clip (0 to {Show(duration)})");
            else if (e > 0 && ev.time < events[e - 1].time)
                errors.Add($"{at}.{nameof(ev.time)}", "events are listed in time order");
        }
    }

    /// <summary>Readies the channels for sampling, once.</summary>
    internal void Prepare()
    {
        if (_prepared) return;
        foreach (var ch in channels) ch.Prepare(loop, duration);
        _prepared = true;
    }

    private static string Show(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
