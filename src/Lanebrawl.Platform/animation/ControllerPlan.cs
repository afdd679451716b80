/*
 * Compiles a controller's names into array indexes, so that conditions, transition targets and
 * bones can be used without looking up a name. The order of the work matters: parameters are
 * indexed before the layers, because transitions resolve their conditions through them, and within
 * a layer the states come before the transitions that point at them. All states add to one shared
 * bone table, which becomes arrays once the last layer is built. Names are taken as already
 * validated; an unknown one makes a dictionary lookup throw.
 */
namespace Lanebrawl.Platform.Animation;

/// <summary>Bits of <see cref="ControllerPlan.BoneProperties"/> and of pose masks.</summary>
[Flags]
internal enum PoseParts : byte
{
    /// <summary>
    /// Each value is its own bit, so a bone that is both turned and moved holds Rotation | Position
    /// = 3 and each part can be tested alone.
    /// </summary>
    None = 0,
    Rotation = 1,
    Position = 2,
    Scale = 4,
}

/// <summary>
/// A checked controller in the form the animators run: parameters, states and bones by index,
/// conditions parsed, hashes made. Built once per controller and shared by its animators.
/// </summary>
internal sealed class ControllerPlan
{
    public ControllerPlan(AnimatorController source)
    {
        int np = source.parameters.Length;
        ParameterTypes = new AnimatorParameterType[np];
        ParameterNames = new string[np];
        for (int i = 0; i < np; i++)
        {
            var p = source.parameters[i];
            ParameterTypes[i] = p.type;
            ParameterNames[i] = p.name;
            ParameterByName[p.name] = i;
            ParameterByHash[Animator.StringToHash(p.name)] = i;
        }
        // These three grow together: boneIndex[name] is the position of that bone in both
        // boneNames and parts. Adding to one without the others would shift the later bones.
        var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var boneNames = new List<string>();
        var parts = new List<PoseParts>();
        Layers = new LayerPlan[source.layers.Length];
        // The plan passes itself on while half built. Only the parameter tables are filled by now;
        // BoneNames and BoneProperties are still null, so the layer constructors must use the
        // lists instead.
        for (int l = 0; l < Layers.Length; l++)
            Layers[l] = new LayerPlan(source.layers[l], this, boneIndex, boneNames, parts);
        BoneNames = boneNames.ToArray();
        BoneProperties = parts.ToArray();
    }

    public readonly AnimatorParameterType[] ParameterTypes;
    public readonly string[] ParameterNames;
    public readonly Dictionary<string, int> ParameterByName = new(StringComparer.Ordinal);
    public readonly Dictionary<int, int> ParameterByHash = new();
    public readonly LayerPlan[] Layers;

    /// <summary>Every bone some clip of the controller moves.</summary>
    public readonly string[] BoneNames;

    /// <summary>Per bone, the properties some clip moves; the animator writes only these.</summary>
    public readonly PoseParts[] BoneProperties;

    /// <summary>
    /// Whatever is neither rotation nor position counts as scale, so a new animated property would
    /// need its own arm here.
    /// </summary>
    public static PoseParts PartOf(AnimatedProperty p) => p switch
    {
        AnimatedProperty.rotation => PoseParts.Rotation,
        AnimatedProperty.position => PoseParts.Position,
        _ => PoseParts.Scale,
    };
}

/// <summary>
/// Resolves one layer's state names to indexes and sorts its transitions by where they start. With
/// transitions A to B, * to C, A to C in the source, AnyState holds the one to C and the list for A
/// holds those to B and C, in that order.
/// </summary>
internal sealed class LayerPlan
{
    public LayerPlan(AnimatorLayer source, ControllerPlan controller, Dictionary<string, int> boneIndex,
        List<string> boneNames, List<PoseParts> parts)
    {
        Name = source.name;
        DefaultWeight = source.defaultWeight;
        States = new StatePlan[source.states.Length];
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int s = 0; s < States.Length; s++)
        {
            States[s] = new StatePlan(source.name, source.states[s], boneIndex, boneNames, parts);
            byName[source.states[s].name] = s;
        }
        DefaultState = byName[source.defaultState];
        var any = new List<TransitionPlan>();
        var byState = new List<TransitionPlan>[States.Length];
        // Every state gets a list, so one with no way out ends up with an empty array, not null.
        for (int s = 0; s < States.Length; s++) byState[s] = new List<TransitionPlan>();
        foreach (var tr in source.transitions)
        {
            var plan = new TransitionPlan(tr, byName[tr.to], controller);
            if (tr.from == AnimatorTransition.AnyState) any.Add(plan);
            else byState[byName[tr.from]].Add(plan);
        }
        AnyState = any.ToArray();
        FromState = byState.Select(l => l.ToArray()).ToArray();
    }

    public readonly string Name;
    public readonly float DefaultWeight;
    public readonly int DefaultState;
    public readonly StatePlan[] States;

    /// <summary>Tried first, in file order.</summary>
    public readonly TransitionPlan[] AnyState;

    /// <summary>The transitions leaving each state, in file order.</summary>
    public readonly TransitionPlan[][] FromState;
}

/// <summary>
/// One state ready to play: its hashes, its timing, and for each channel of its clip the index of
/// the bone it moves.
/// </summary>
internal sealed class StatePlan
{
    public StatePlan(string layerName, AnimatorState source, Dictionary<string, int> boneIndex,
        List<string> boneNames, List<PoseParts> parts)
    {
        Name = source.name;
        NameHash = Animator.StringToHash(source.name);
        FullPathHash = Animator.StringToHash($"{layerName}.{source.name}");
        Clip = source.clip;
        Speed = source.speed;
        // The state's own setting wins; any value but loop or once falls back to the clip's flag,
        // and to false when there is no clip.
        Loop = source.loop switch
        {
            StateLoop.loop => true,
            StateLoop.once => false,
            _ => source.clip?.loop ?? false,
        };
        // A state without a clip still passes time, so exit times on it work.
        Length = source.clip?.duration ?? 1f;
        if (Clip is null)
        {
            ChannelBones = [];
            return;
        }
        Clip.Prepare();
        ChannelBones = new int[Clip.channels.Length];
        for (int c = 0; c < ChannelBones.Length; c++)
        {
            var ch = Clip.channels[c];
            // A bone gets its index when first met, and later channels, states and layers reuse
            // it. On an empty table, channels for arm rotation, arm position and leg rotation give
            // ChannelBones 0, 0, 1 and parts 3 and 1.
            if (!boneIndex.TryGetValue(ch.bone, out int b))
            {
                b = boneNames.Count;
                boneIndex[ch.bone] = b;
                boneNames.Add(ch.bone);
                parts.Add(PoseParts.None);
            }
            // Adds to the bits already there, so the entry becomes the union over all clips in the
            // controller, not just this one.
            parts[b] |= ControllerPlan.PartOf(ch.property);
            ChannelBones[c] = b;
        }
    }

    public readonly string Name;
    public readonly int NameHash;
    public readonly int FullPathHash;
    public readonly AnimationClip? Clip;
    public readonly float Speed;
    public readonly bool Loop;
    public readonly float Length;

    /// <summary>The bone index of each of the clip's channels.</summary>
    public readonly int[] ChannelBones;
}

internal sealed class TransitionPlan
{
    public TransitionPlan(AnimatorTransition source, int to, ControllerPlan controller)
    {
        To = to;
        ExitTime = source.exitTime;
        Duration = source.duration;
        ToSelf = source.toSelf;
        Parameters = new int[source.conditions.Length];
        Wanted = new bool[source.conditions.Length];
        // With "jump" at index 2 and "grounded" at 0, the conditions "jump" and "!grounded" become
        // Parameters 2, 0 and Wanted true, false. No conditions leave both arrays empty.
        for (int i = 0; i < Parameters.Length; i++)
        {
            string c = source.conditions[i];
            bool negated = c.StartsWith('!');
            Parameters[i] = controller.ParameterByName[negated ? c[1..] : c];
            Wanted[i] = !negated;
        }
    }

    public readonly int To;
    public readonly float ExitTime;
    public readonly float Duration;
    public readonly bool ToSelf;

    /// <summary>Condition i: parameter Parameters[i] is set (triggers, bools) or, where Wanted[i] is false, clear.</summary>
    public readonly int[] Parameters;
    public readonly bool[] Wanted;
}
