/*
 * Holds the authored parameters and layers of an animation state machine, checks them, and turns
 * them on demand into the indexed form that animators run. Validate goes through the parameters
 * first, because the table of names and types it fills there is what the transition conditions are
 * later checked against. It then checks each layer's states and transitions, adding every problem
 * it meets to the error list instead of stopping at the first. Plan reads the same arrays but
 * repeats none of these checks, so it depends on names that resolve.
 */
namespace Lanebrawl.Platform.Animation;

/// <summary>
/// The state machine behind an <see cref="Animator"/>, loaded from a content file: parameters that
/// game code sets, and layers of states joined by transitions. Many animators share one controller.
/// </summary>
public sealed class AnimatorController : DataAsset, IContentValidator
{
    public AnimatorParameter[] parameters = [];
    public AnimatorLayer[] layers = [];

    /// <summary>
    /// Null until Plan is first read, then kept. The plan copies names, numbers and indexes out of
    /// the arrays, so a later change to parameters or layers does not reach it.
    /// </summary>
    private ControllerPlan? _plan;

    /// <summary>The controller turned into indexes and hashes, made on first use.</summary>
    internal ControllerPlan Plan => _plan ??= new ControllerPlan(this);

    public void Validate(ContentErrors errors)
    {
        var kinds = new Dictionary<string, AnimatorParameterType>(StringComparer.Ordinal);
        var hashes = new Dictionary<int, string>();
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            string at = $"{nameof(parameters)}[{i}].{nameof(p.name)}";
            // The chain reports at most one error per parameter. A repeated name stops before the
            // hash test, so a hash error means that two different names collide; a lookup by hash
            // could then reach only one of them.
            if (!IsName(p.name)) errors.Add(at, "must be a name without '.', '!' or '*'");
            else if (!kinds.TryAdd(p.name, p.type)) errors.Add(at, $"'{p.name}' is given twice");
            else if (!hashes.TryAdd(Animator.StringToHash(p.name), p.name)) errors.Add(at, $"'{p.name}' has the same hash as another parameter");
        }
        errors.NotEmpty(nameof(layers), layers);
        var layerNames = new HashSet<string>(StringComparer.Ordinal);
        for (int l = 0; l < layers.Length; l++)
        {
            var layer = layers[l];
            string at = $"{nameof(layers)}[{l}]";
            if (!IsName(layer.name)) errors.Add($"{at}.{nameof(layer.name)}", "must be a name without '.', '!' or '*'");
            else if (!layerNames.Add(layer.name)) errors.Add($"{at}.{nameof(layer.name)}", $"'{layer.name}' is given twice");
            // Written as a negated range so that NaN, which fails both comparisons, is reported
            // too.
            if (!(layer.defaultWeight >= 0 && layer.defaultWeight <= 1)) errors.Add($"{at}.{nameof(layer.defaultWeight)}", "must lie between 0 and 1");
            ValidateStates(errors, layer, at);
            ValidateTransitions(errors, layer, at, kinds);
        }
    }

    private static void ValidateStates(ContentErrors errors, AnimatorLayer layer, string at)
    {
        errors.NotEmpty($"{at}.{nameof(layer.states)}", layer.states);
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Names and full paths share this one set, so a state's name may not collide with another
        // state's path either. It is made anew for each layer, which lets two layers use the same
        // state name.
        var hashes = new HashSet<int>();
        for (int s = 0; s < layer.states.Length; s++)
        {
            var state = layer.states[s];
            string sat = $"{at}.{nameof(layer.states)}[{s}]";
            if (!IsName(state.name)) errors.Add($"{sat}.{nameof(state.name)}", "must be a name without '.', '!' or '*'");
            else if (!names.Add(state.name)) errors.Add($"{sat}.{nameof(state.name)}", $"'{state.name}' is given twice");
            else
            {
                // Play finds a state by the hash of its name or of its full path; neither may be ambiguous.
                bool clash = !hashes.Add(Animator.StringToHash(state.name));
                // The compound assignment does not short-circuit: the path's hash goes into the
                // set even when the name already clashed, so later states are still tested against
                // it.
                clash |= !hashes.Add(Animator.StringToHash($"{layer.name}.{state.name}"));
                if (clash) errors.Add($"{sat}.{nameof(state.name)}", $"'{state.name}' has the same hash as another state of the layer");
            }
            errors.AtLeast($"{sat}.{nameof(state.speed)}", state.speed, 0f);
        }
        // Only well-formed names were put in the set, so an empty defaultState is always reported.
        if (!names.Contains(layer.defaultState))
            errors.Add($"{at}.{nameof(layer.defaultState)}", $"'{layer.defaultState}' is not a state of layer {layer.name}");
    }

    private static void ValidateTransitions(ContentErrors errors, AnimatorLayer layer, string at,
        Dictionary<string, AnimatorParameterType> kinds)
    {
        var states = new HashSet<string>(layer.states.Select(s => s.name), StringComparer.Ordinal);
        for (int t = 0; t < layer.transitions.Length; t++)
        {
            var tr = layer.transitions[t];
            string tat = $"{at}.{nameof(layer.transitions)}[{t}]";
            bool fromAny = tr.from == AnimatorTransition.AnyState;
            if (!fromAny && !states.Contains(tr.from))
                errors.Add($"{tat}.{nameof(tr.from)}", $"'{tr.from}' is neither a state of layer {layer.name} nor \"*\" (any state)");
            if (!states.Contains(tr.to)) errors.Add($"{tat}.{nameof(tr.to)}", $"'{tr.to}' is not a state of layer {layer.name}");
            for (int c = 0; c < tr.conditions.Length; c++)
            {
                string cat = $"{tat}.{nameof(tr.conditions)}[{c}]";
                bool negated = tr.conditions[c].StartsWith('!');
                // "!grounded" is looked up as "grounded". A lone "!" leaves an empty name, which
                // is never in the table and so is reported as unknown.
                string name = negated ? tr.conditions[c][1..] : tr.conditions[c];
                if (!kinds.TryGetValue(name, out var kind)) errors.Add(cat, $"'{name}' is not a parameter");
                else if (kind == AnimatorParameterType.@float) errors.Add(cat, $"'{name}' is a float; a condition tests a trigger or a bool");
                else if (negated && kind == AnimatorParameterType.trigger) errors.Add(cat, $"'{name}' is a trigger, which cannot be negated");
            }
            errors.AtLeast($"{tat}.{nameof(tr.exitTime)}", tr.exitTime, 0f);
            errors.AtLeast($"{tat}.{nameof(tr.duration)}", tr.duration, 0f);
            if (tr.conditions.Length == 0 && tr.exitTime == 0)
                errors.Add(tat, "needs a condition or an exit time, or it would fire at once, every frame");
            if (fromAny && tr.exitTime > 0)
                errors.Add($"{tat}.{nameof(tr.exitTime)}", "a transition from any state cannot wait for an exit time");
            // The trigger test looks conditions up as written, so one starting with '!' finds
            // nothing and does not count.
            if (!fromAny && tr.toSelf)
                errors.Add($"{tat}.{nameof(tr.toSelf)}", "only a transition from any state (\"*\") can play its target again");
            else if (tr.toSelf && !tr.conditions.Any(c => kinds.TryGetValue(c, out var k) && k == AnimatorParameterType.trigger))
                errors.Add($"{tat}.{nameof(tr.toSelf)}", "plays its target again only on a trigger; on a bool it would start it over every frame");
        }
    }

    /// <summary>
    /// Each refused character has a meaning elsewhere: '.' joins layer and state in a path, '!'
    /// negates a condition and '*' stands for any state.
    /// </summary>
    private static bool IsName(string name) => name.Length > 0 && name.IndexOfAny(['.', '!', '*']) < 0;
}
