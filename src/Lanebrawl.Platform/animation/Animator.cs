using System.Numerics;

namespace Lanebrawl.Platform.Animation;

/// <summary>
/// Plays a controller's clips on the bones under its object, found by name. It advances in the
/// after-update step, on scaled time times <see cref="speed"/>, so triggers set by this frame's
/// updates, sequences and delayed calls take effect in this frame. Layers apply in order, each
/// overriding the bones its state moves by the layer's weight; a layer at weight 0 moves nothing and
/// sends no events. Clip events call parameterless methods of the enabled components on this object;
/// a call that no component has is skipped. Triggers stay set until a transition uses them; every
/// layer sees a trigger in the frame it is used. A transition may cut a cross-fade short: the layer
/// then fades on from the pose it showed.
/// </summary>
public sealed partial class Animator : Component
{
    public AnimatorController? controller;

    private AnimatorController? _bound;
    private ControllerPlan? _plan;
    private float _speed = 1f;
    private float[] _values = [];
    private bool[] _used = [];
    private LayerRuntime[] _layers = [];
    private Transform?[] _bones = [];
    private PoseBuffer _rest = new(0);
    private PoseBuffer _pose = new(0);
    private PoseBuffer _from = new(0);
    private PoseBuffer _to = new(0);

    // The pose each bone had when an animator first saw it: a rebind returns to it rather than
    // taking a pose halfway through a clip as the new rest.
    private readonly Dictionary<Transform, (Quaternion rotation, Vector3 position, Vector3 scale)> _restOf = new();

    /// <summary>A layer entered a state: (layer, the state). Raised when a transition starts, on Play, and for each default state on the first frame.</summary>
    public event Action<int, AnimatorStateInfo>? stateEntered;

    /// <summary>Multiplies the play rate of every layer; 0 holds the pose.</summary>
    public float speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    public int layerCount
    {
        get
        {
            EnsureBound();
            return _layers.Length;
        }
    }

    /// <summary>A stable hash of a state, parameter or "Layer.State" name.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a: the same on every machine and run, so saved hashes stay valid.
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    protected internal override void Awake() => EnsureBound();

    // ---- Parameters ----

    public void SetTrigger(string name) => SetValue(Parameter(name, AnimatorParameterType.trigger), 1f);

    public void SetTrigger(int id) => SetValue(Parameter(id, AnimatorParameterType.trigger), 1f);

    public void ResetTrigger(string name) => SetValue(Parameter(name, AnimatorParameterType.trigger), 0f);

    public void ResetTrigger(int id) => SetValue(Parameter(id, AnimatorParameterType.trigger), 0f);

    public void SetBool(string name, bool value) => SetValue(Parameter(name, AnimatorParameterType.@bool), value ? 1f : 0f);

    public void SetBool(int id, bool value) => SetValue(Parameter(id, AnimatorParameterType.@bool), value ? 1f : 0f);

    public bool GetBool(string name) => GetValue(Parameter(name, AnimatorParameterType.@bool)) != 0f;

    public bool GetBool(int id) => GetValue(Parameter(id, AnimatorParameterType.@bool)) != 0f;

    public void SetFloat(string name, float value) => SetValue(Parameter(name, AnimatorParameterType.@float), value);

    public void SetFloat(int id, float value) => SetValue(Parameter(id, AnimatorParameterType.@float), value);

    public float GetFloat(string name) => GetValue(Parameter(name, AnimatorParameterType.@float));

    public float GetFloat(int id) => GetValue(Parameter(id, AnimatorParameterType.@float));

    // ---- Layers ----

    public void SetLayerWeight(int layer, float weight)
    {
        if (Layer(layer) is { } l) l.Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
    }

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;

    /// <summary>The index of a layer by name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        if (_plan is null) return -1;
        for (int i = 0; i < _plan.Layers.Length; i++)
            if (_plan.Layers[i].Name == layerName) return i;
        return -1;
    }

    /// <summary>The layer's state; during a cross-fade, the state it fades into, which is what a saved state should restore.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (Layer(layer) is not { } l) return default;
        var s = _plan!.Layers[layer].States[l.State];
        float played = s.Loop ? l.Loops + l.Time / s.Length : l.Time / s.Length;
        return new AnimatorStateInfo(s.FullPathHash, s.NameHash, played, s.Length, s.Speed, s.Loop);
    }

    /// <summary>True while the layer cross-fades into its current state.</summary>
    public bool IsInTransition(int layer) => Layer(layer)?.Fading ?? false;

    // ---- Playing a state directly ----

    /// <summary>Switches to a state at once, without a fade. The name is the state's own or "Layer.State"; layer -1 takes the first layer that has it.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>Switches to a state, by the hash of its name or full path (as a saved <see cref="AnimatorStateInfo.fullPathHash"/>).</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        EnsureBound();
        if (_plan is null)
        {
            Log.Warning($"{gameObject.name}: the animator has no controller to play a state of");
            return;
        }
        int first = layer < 0 ? 0 : layer, last = layer < 0 ? _plan.Layers.Length - 1 : layer;
        if (layer >= _plan.Layers.Length)
        {
            Log.Warning($"{gameObject.name}: the animator has no layer {layer}");
            return;
        }
        for (int l = first; l <= last; l++)
        {
            var states = _plan.Layers[l].States;
            for (int s = 0; s < states.Length; s++)
            {
                if (states[s].FullPathHash != stateHash && states[s].NameHash != stateHash) continue;
                var rt = _layers[l];
                rt.From = -1;
                Enter(l, s);
                float played = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f;
                if (states[s].Loop)
                {
                    rt.Loops = (int)MathF.Floor(played);
                    rt.Time = (played - rt.Loops) * states[s].Length;
                }
                else
                {
                    rt.Time = played * states[s].Length;
                }
                RaiseEntered(l);
                return;
            }
        }
        Log.Warning($"{gameObject.name}: the animator has no state with hash {stateHash}" + (layer < 0 ? "" : $" on layer {layer}"));
    }

    /// <summary>Finds the bones again and starts over: default states and weights, parameters cleared, bones at rest.</summary>
    public void Rebind()
    {
        RestoreRest();
        Bind();
    }

    // ---- Binding ----

    private void EnsureBound()
    {
        if (ReferenceEquals(controller, _bound)) return;
        // A new controller starts from the rest pose, as a rebind does.
        RestoreRest();
        Bind();
    }

    private void Bind()
    {
        _bound = controller;
        _plan = controller?.Plan;
        if (_plan is null)
        {
            _values = [];
            _used = [];
            _layers = [];
            _bones = [];
            return;
        }
        var names = _plan.BoneNames;
        int n = names.Length;
        _bones = new Transform?[n];
        _rest = new PoseBuffer(n);
        _pose = new PoseBuffer(n);
        _from = new PoseBuffer(n);
        _to = new PoseBuffer(n);
        List<string>? missing = null;
        for (int b = 0; b < n; b++)
        {
            var t = FindBone(transform, names[b]);
            _bones[b] = t;
            if (t is null)
            {
                (missing ??= new List<string>()).Add(names[b]);
                continue;
            }
            if (!_restOf.TryGetValue(t, out var rest))
            {
                rest = (t.localRotation, t.localPosition, t.localScale);
                _restOf[t] = rest;
            }
            _rest.Rotation[b] = rest.rotation;
            _rest.Position[b] = rest.position;
            _rest.Scale[b] = rest.scale;
        }
        if (missing is not null)
            Log.Warning($"{gameObject.name}: no bone named {string.Join(", ", missing)} for the animations of {controller!.assetPath}");
        _values = new float[_plan.ParameterTypes.Length];
        _used = new bool[_values.Length];
        _layers = new LayerRuntime[_plan.Layers.Length];
        for (int l = 0; l < _layers.Length; l++)
        {
            var plan = _plan.Layers[l];
            _layers[l] = new LayerRuntime(n) { Weight = plan.DefaultWeight, State = plan.DefaultState, FromStart = true, EnterPending = true };
        }
    }

    private void RestoreRest()
    {
        if (_plan is null) return;
        for (int b = 0; b < _bones.Length; b++)
        {
            var t = _bones[b];
            if (t is null || t.gameObject.IsDestroyed) continue;
            var parts = _plan.BoneProperties[b];
            if ((parts & PoseParts.Rotation) != 0) t.localRotation = _rest.Rotation[b];
            if ((parts & PoseParts.Position) != 0) t.localPosition = _rest.Position[b];
            if ((parts & PoseParts.Scale) != 0) t.localScale = _rest.Scale[b];
        }
    }

    /// <summary>The object itself or the first descendant of that name, depth first.</summary>
    private static Transform? FindBone(Transform t, string name)
    {
        if (t.name == name) return t;
        foreach (var child in t.Children)
            if (FindBone(child, name) is { } found) return found;
        return null;
    }

    private LayerRuntime? Layer(int layer)
    {
        EnsureBound();
        if ((uint)layer < (uint)_layers.Length) return _layers[layer];
        Log.Warning($"{gameObject.name}: the animator has no layer {layer}");
        return null;
    }

    private int Parameter(string name, AnimatorParameterType type)
    {
        EnsureBound();
        if (_plan is not null && _plan.ParameterByName.TryGetValue(name, out int i)) return Checked(i, type);
        Log.Warning($"{gameObject.name}: the animator has no parameter '{name}'");
        return -1;
    }

    private int Parameter(int id, AnimatorParameterType type)
    {
        EnsureBound();
        if (_plan is not null && _plan.ParameterByHash.TryGetValue(id, out int i)) return Checked(i, type);
        Log.Warning($"{gameObject.name}: the animator has no parameter with hash {id}");
        return -1;
    }

    private int Checked(int index, AnimatorParameterType type)
    {
        if (_plan!.ParameterTypes[index] == type) return index;
        Log.Warning($"{gameObject.name}: the animator's parameter '{_plan.ParameterNames[index]}' is a {_plan.ParameterTypes[index]}, not a {type}");
        return -1;
    }

    private void SetValue(int index, float value)
    {
        if (index >= 0) _values[index] = value;
    }

    private float GetValue(int index) => index >= 0 ? _values[index] : 0f;
}
