/*
 * Loads animation clips and animator controllers from temporary content files, plays a good set
 * through a prefab, and checks the exact message for each broken one. Wave, Rest and Controller
 * hold the good files; Files writes all three, with the controller or the wave clip swapped for a
 * damaged copy where a test asks for it. Broken makes that copy by replacing the first match of a
 * text fragment, so the wording, spacing and order of the constants decide what each case damages.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// Receives the clip's event. The JSON names the method as text, so renaming Wave here without
/// changing the clip breaks the playback test.
/// </summary>
public sealed class WaveCounter : Component
{
    public int waves;

    public void Wave() => waves++;
}

/// <summary>Clips and controllers as content files: what loads, what is refused and how the message reads.</summary>
public class AnimationContentTests : IDisposable
{
    // Made after the test's world, so its folders are that world's whatever ran on the thread before.
    private readonly TempContent _content;

    public AnimationContentTests()
    {
        World.Current = new World();
        _content = new TempContent();
        Log.EchoToConsole = false;
        // Prefab files name components by type, so the platform's own types and the test's counter
        // are registered before a prefab is loaded.
        ComponentTypes.Register(typeof(Animator).Assembly);
        ComponentTypes.Register(typeof(WaveCounter));
    }

    public void Dispose()
    {
        // The folders belong to the current world, so they are cleared before that world is left.
        _content.Dispose();
        World.Leave(World.CurrentOrNull);
    }

    /// <summary>
    /// The first and last keys sit at 0 and at the duration with equal values, as a looping clip
    /// requires. The event at 0.5 comes up once in each lap.
    /// </summary>
    private const string Wave = """
        {"duration": 1, "loop": true,
         "channels": [{"bone": "Arm", "property": "rotation", "interpolation": "smooth",
                       "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 0.5, "value": [-80, 0, 0]}, {"time": 1, "value": [0, 0, 0]}]}],
         "events": [{"time": 0.5, "method": "Wave"}]}
        """;

    /// <summary>
    /// A clip without channels or events is valid, which makes it a plain resting state.
    /// </summary>
    private const string Rest = """{"duration": 1, "loop": true, "channels": [], "events": []}""";

    /// <summary>
    /// Waving starts from any state when the trigger is set and happy is true, and ends when happy
    /// turns false. The state without a clip is valid too; it stands last so that the cases below
    /// can change it without touching the other two.
    /// </summary>
    private const string Controller = """
        {"parameters": [{"name": "wave", "type": "trigger"}, {"name": "happy", "type": "bool"}],
         "layers": [{"name": "Base", "defaultWeight": 1, "defaultState": "rest",
           "states": [{"name": "rest", "clip": {"asset": "animations/rest"}, "speed": 1, "loop": "clip"},
                      {"name": "wave", "clip": {"asset": "animations/wave"}, "speed": 1, "loop": "clip"},
                      {"name": "empty", "clip": null, "speed": 1, "loop": "clip"}],
           "transitions": [{"from": "*", "to": "wave", "conditions": ["wave", "happy"], "exitTime": 0, "duration": 0.1, "toSelf": false},
                           {"from": "wave", "to": "rest", "conditions": ["!happy"], "exitTime": 0, "duration": 0.1, "toSelf": false}]}]}
        """;

    /// <summary>
    /// The controller refers to both clips, so all three files are written even when a test is
    /// about one of them.
    /// </summary>
    private void Files(string controller = Controller, string wave = Wave) =>
        _content.Json("animations/wave", wave).Json("animations/rest", Rest).Json("animators/test", controller);

    [Fact]
    public void A_body_in_a_prefab_plays_its_controller_and_sends_events_to_its_components()
    {
        Files();
        _content.Json("prefabs/waver", """
            {"objects": [{"name": "Waver",
              "components": [{"type": "Animator", "fields": {"controller": {"asset": "animators/test"}}}, {"type": "WaveCounter"}],
              "children": [{"name": "Arm"}]}]}
            """);
        var waver = Resources.LoadPrefab("prefabs/waver").Instantiate();
        var animator = waver.GetComponent<Animator>()!;

        animator.SetBool("happy", true);
        animator.SetTrigger("wave");
        // 120 steps make 2 s. The clip lasts 1 s and loops, so its event falls at 0.5 s and 1.5 s
        // of play, which gives the two waves; even a start held back by the 0.1 s blend would
        // leave room for both. Happy stays true, so the transition back to rest does not end the
        // waving.
        for (int i = 0; i < 120; i++) World.Current.Step(1f / 60f);

        Assert.Equal(2, waver.GetComponent<WaveCounter>()!.waves);
        // The state is asked for by its layer's name and its own, joined by a dot.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base.wave"));
    }

    /// <summary>
    /// Each row holds a label, the fragment to find, its replacement, and the message expected
    /// after the class name. The first match counts: the exit time fragment hits transition 0,
    /// which starts from any state, and the loop fragment includes the closing bracket so that it
    /// fits the last state alone. The restart row also drops the trigger from the conditions,
    /// leaving the bool that makes toSelf invalid.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenControllers => new()
    {
        { "a transition to no state", "\"to\": \"wave\"", "\"to\": \"wvae\"",
            "layers[0].transitions[0].to: 'wvae' is not a state of layer Base" },
        { "a transition from no state", "\"from\": \"wave\"", "\"from\": \"waving\"",
            "layers[0].transitions[1].from: 'waving' is neither a state of layer Base nor \"*\" (any state)" },
        { "a condition on no parameter", "[\"wave\", \"happy\"]", "[\"wave\", \"hapy\"]",
            "layers[0].transitions[0].conditions[1]: 'hapy' is not a parameter" },
        { "a negated trigger", "[\"wave\", \"happy\"]", "[\"!wave\"]",
            "layers[0].transitions[0].conditions[0]: 'wave' is a trigger, which cannot be negated" },
        { "no default state", "\"defaultState\": \"rest\"", "\"defaultState\": \"\"",
            "layers[0].defaultState: '' is not a state of layer Base" },
        { "a transition that would fire every frame", "[\"!happy\"]", "[]",
            "layers[0].transitions[1]: needs a condition or an exit time, or it would fire at once, every frame" },
        { "an exit time from any state", "\"exitTime\": 0,", "\"exitTime\": 1,",
            "layers[0].transitions[0].exitTime: a transition from any state cannot wait for an exit time" },
        { "a restart on a bool", "[\"wave\", \"happy\"], \"exitTime\": 0, \"duration\": 0.1, \"toSelf\": false", "[\"happy\"], \"exitTime\": 0, \"duration\": 0.1, \"toSelf\": true",
            "layers[0].transitions[0].toSelf: plays its target again only on a trigger; on a bool it would start it over every frame" },
        { "a state named twice", "\"name\": \"empty\"", "\"name\": \"rest\"",
            "layers[0].states[2].name: 'rest' is given twice" },
        { "a parameter named twice", "{\"name\": \"happy\", \"type\": \"bool\"}", "{\"name\": \"wave\", \"type\": \"bool\"}",
            "parameters[1].name: 'wave' is given twice" },
        { "a weight above 1", "\"defaultWeight\": 1", "\"defaultWeight\": 2",
            "layers[0].defaultWeight: must lie between 0 and 1" },
        { "a loop setting that does not exist", "\"loop\": \"clip\"}]", "\"loop\": \"forever\"}]",
            "layers[0].states[2].loop: 'forever' is not a StateLoop name (one of clip, loop, once)" },
    };

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void A_broken_controller_is_refused_naming_the_field(string because, string find, string replace, string message)
    {
        Files(controller: Broken(Controller, find, replace));

        Refused<AnimatorController>("animators/test", because, message);
    }

    [Fact]
    public void A_controller_naming_a_clip_that_is_not_there_is_refused()
    {
        // The clip's own file stays in place under its right name; the reference is what breaks.
        // The error is therefore reported at the controller's field, together with the path that
        // was looked for.
        Files(controller: Controller.Replace("animations/wave", "animations/wvae"));

        var e = Assert.Throws<ContentException>(() => Resources.Load<AnimatorController>("animators/test"));

        Assert.Equal("content/animators/test.json: AnimatorController.layers[0].states[1].clip: no asset at content/animations/wvae.json", e.Message);
    }

    /// <summary>
    /// Rows are laid out as for the controllers. Channels come before events in the file, so the
    /// bare 0.5 fragment hits the second key, while the event row adds the method to reach the
    /// event. A key at 0 after a key at 0 is refused, so equal times count as out of order. In the
    /// row that stops short, the last value still equals the first, so the loop fails on its time
    /// alone.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenClips => new()
    {
        { "keys out of order", "{\"time\": 0.5,", "{\"time\": 0,",
            "channels[0].keys[1].time: 0 does not come after the key before it" },
        { "a key after the end", "{\"time\": 0.5,", "{\"time\": 1.5,",
            "channels[0].keys[1].time: 1.5 lies outside the clip (0 to 1)" },
        { "a loop that does not close", "{\"time\": 1, \"value\": [0, 0, 0]}", "{\"time\": 1, \"value\": [10, 0, 0]}",
            "channels[0].keys: in a looping clip, a channel ends where it starts" },
        { "a loop that stops short", "{\"time\": 1, \"value\": [0, 0, 0]}", "{\"time\": 0.8, \"value\": [0, 0, 0]}",
            "channels[0].keys: in a looping clip, a channel's keys run from 0 to the clip's duration" },
        { "an event after the end", "{\"time\": 0.5, \"method\"", "{\"time\": 2, \"method\"",
            "events[0].time: 2 lies outside the clip (0 to 1)" },
        { "an event that calls nothing", "\"method\": \"Wave\"", "\"method\": \"\"",
            "events[0].method: must name a method" },
        { "no length", "\"duration\": 1", "\"duration\": 0",
            "duration: must be above 0, found 0" },
        { "an unknown property", "\"property\": \"rotation\"", "\"property\": \"colour\"",
            "channels[0].property: 'colour' is not a AnimatedProperty name (one of rotation, position, scale)" },
        { "no loop switch", "\"loop\": true,", "",
            "loop: is missing" },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void A_broken_clip_is_refused_naming_the_field(string because, string find, string replace, string message)
    {
        Files(wave: Broken(Wave, find, replace));

        Refused<AnimationClip>("animations/wave", because, message);
    }

    /// <summary>The good file with its first <paramref name="find"/> replaced.</summary>
    private static string Broken(string text, string find, string replace)
    {
        int i = text.IndexOf(find, StringComparison.Ordinal);
        // Stops with a clear message when a constant has changed and a fragment no longer occurs;
        // an index of -1 would otherwise fail in the slice below with a range error that says
        // nothing of the case.
        Assert.True(i >= 0, $"the good file has no {find}");
        return text[..i] + replace + text[(i + find.Length)..];
    }

    /// <summary>Loading fails, and the first error names the file, the asset's class and the field.</summary>
    private static void Refused<T>(string path, string because, string message) where T : DataAsset
    {
        var e = Assert.Throws<ContentException>(() => Resources.Load<T>(path));
        // One damage can lead to several errors, as a duration of 0 also puts later keys outside
        // the clip, so the first is compared and the rest are left open. The label in the failure
        // text tells which row went wrong.
        Assert.True($"content/{path}.json: {typeof(T).Name}.{message}" == e.First.ToString(), $"{because}: {e.Message}");
    }
}
