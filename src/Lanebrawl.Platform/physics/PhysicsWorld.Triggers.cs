using System.Numerics;

namespace Lanebrawl.Platform;

public sealed partial class PhysicsWorld
{
    private const int MaxSweepSamples = 64;

    // The colliders with a body sorted along one axis by where their swept boxes begin, with where they end
    // and whether they are triggers; kept from step to step, when little has moved, so sorting again is quick.
    private Collider[] _sorted = new Collider[64];
    private float[] _sortStart = new float[64];
    private float[] _sortEnd = new float[64];
    private bool[] _sortTrigger = new bool[64];
    private int _sortAxis;
    private int _sortedVersion = -1;

    // Changes whenever a collider joins or leaves the list of those with a body.
    private int _bodyListVersion;
    private Dictionary<long, ContactPair> _contacts = new(KeyHasher.Instance);
    private Dictionary<long, ContactPair> _found = new(KeyHasher.Instance);
    private TriggerMessage[] _messages = new TriggerMessage[16];
    private long[] _messageKeys = new long[16];
    private int[] _messageOrder = new int[16];
    private int _messageCount;

    private readonly struct ContactPair(Collider a, Collider b)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly int GenerationA = a.Generation;
        public readonly int GenerationB = b.Generation;
    }

    private readonly struct TriggerMessage(in ContactPair pair, bool enter)
    {
        public readonly ContactPair Pair = pair;
        public readonly bool Enter = enter;
    }

    /// <summary>
    /// The trigger contacts standing after this step's motion, swept over it. A contact needs a body on
    /// at least one side, so only the colliders with a body are gathered afresh: among themselves by
    /// sorting them along the axis they spread most on and sweeping down it, and against the still
    /// colliders in their grid.
    /// </summary>
    private void FindContacts()
    {
        int n = _bodyColliders.Count;
        Vector3 low = new(float.MaxValue), high = new(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var c = _bodyColliders[i];
            if (c.Body!.MovedThisStep)
            {
                ref readonly var now = ref c.CurrentShape();
                c.Sweep += now.Center - c.StepShape.Center;
                c.StepShape = now;
            }
            Sweep(c);
            low = Vector3.Min(low, c.SweptMin);
            high = Vector3.Max(high, c.SweptMin);
        }

        _found.Clear();
        SortBodyColliders(n, high - low);
        for (int i = 0; i < n; i++)
        {
            float end = _sortEnd[i];
            bool trigger = _sortTrigger[i];
            for (int j = i + 1; j < n && _sortStart[j] <= end; j++)
                if (trigger || _sortTrigger[j]) ConsiderPair(_sorted[i], _sorted[j]);
        }

        for (int i = 0; i < n; i++)
        {
            var c = _bodyColliders[i];
            // A contact needs a trigger: a solid collider looks only for still triggers.
            NearStill(c.SweptMin, c.SweptMax, c.Layer, touching: true, triggersOnly: !c.isTrigger);
            foreach (var still in _near) ConsiderPair(c, still);
        }
        _near.Clear();

        for (int i = 0; i < n; i++)
        {
            var c = _bodyColliders[i];
            c.LastCenter = c.StepShape.Center;
            c.HasLast = true;
        }
    }

    /// <summary>
    /// The colliders with a body in order along the axis they spread most on. The order of the last step is
    /// sorted again in place, which costs little while they keep their places; a new list or axis is sorted afresh.
    /// </summary>
    private void SortBodyColliders(int n, Vector3 spread)
    {
        int axis = _sortAxis;
        float along = Along(spread, axis);
        // Another axis is taken only when it is clearly wider, so two about as wide do not take turns.
        for (int k = 0; k < 3; k++)
            if (Along(spread, k) > 1.5f * along) { axis = k; along = Along(spread, k); }
        if (_sorted.Length < n)
        {
            int size = Math.Max(n, _sorted.Length * 2);
            _sorted = new Collider[size];
            _sortStart = new float[size];
            _sortEnd = new float[size];
            _sortTrigger = new bool[size];
            _sortedVersion = -1;
        }
        bool afresh = _sortedVersion != _bodyListVersion || axis != _sortAxis;
        _sortAxis = axis;
        _sortedVersion = _bodyListVersion;
        if (afresh)
        {
            for (int i = 0; i < n; i++) _sorted[i] = _bodyColliders[i];
            Array.Clear(_sorted, n, _sorted.Length - n);
        }
        for (int i = 0; i < n; i++)
        {
            var c = _sorted[i];
            _sortStart[i] = Start(c, axis);
            _sortEnd[i] = End(c, axis);
            _sortTrigger[i] = c.isTrigger;
        }
        if (afresh)
        {
            Array.Sort(_sortStart, _sorted, 0, n);
            for (int i = 0; i < n; i++)
            {
                _sortEnd[i] = End(_sorted[i], axis);
                _sortTrigger[i] = _sorted[i].isTrigger;
            }
            return;
        }
        for (int i = 1; i < n; i++)
        {
            float start = _sortStart[i];
            if (!(start < _sortStart[i - 1])) continue;
            var c = _sorted[i];
            float end = _sortEnd[i];
            bool trigger = _sortTrigger[i];
            int j = i - 1;
            while (j >= 0 && start < _sortStart[j])
            {
                _sorted[j + 1] = _sorted[j];
                _sortStart[j + 1] = _sortStart[j];
                _sortEnd[j + 1] = _sortEnd[j];
                _sortTrigger[j + 1] = _sortTrigger[j];
                j--;
            }
            _sorted[j + 1] = c;
            _sortStart[j + 1] = start;
            _sortEnd[j + 1] = end;
            _sortTrigger[j + 1] = trigger;
        }
    }

    private static float Along(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    // A box with no place (not a number) spans everything, so the sweep still passes it to the pair test.
    private static float Start(Collider c, int axis)
    {
        float v = Along(c.SweptMin, axis);
        return float.IsNaN(v) ? float.NegativeInfinity : v;
    }

    private static float End(Collider c, int axis)
    {
        float v = Along(c.SweptMax, axis);
        return float.IsNaN(v) ? float.PositiveInfinity : v;
    }

    private void ConsiderPair(Collider a, Collider b)
    {
        if (!a.isTrigger && !b.isTrigger) return;
        var bodyA = a.Body;
        var bodyB = b.Body;
        if (bodyA is null && bodyB is null) return;
        if (ReferenceEquals(bodyA, bodyB)) return;
        Vector3 minA = a.SweptMin, maxA = a.SweptMax, minB = b.SweptMin, maxB = b.SweptMax;
        if (minA.X > maxB.X || minB.X > maxA.X || minA.Y > maxB.Y || minB.Y > maxA.Y || minA.Z > maxB.Z || minB.Z > maxA.Z) return;
        if (!LayersMeet(a.Layer, b.Layer)) return;
        // The first to join goes first, so a pair is judged alike whichever way it was found.
        if (a.PhysicsId > b.PhysicsId) (a, b) = (b, a);
        if (!Touching(a, b)) return;
        var pair = new ContactPair(a, b);
        _found.TryAdd(Key(pair), pair);
    }

    /// <summary>Whether two colliders touch now or anywhere along their motion of this step.</summary>
    private static bool Touching(Collider ca, Collider cb)
    {
        ref var a = ref ca.StepShape;
        ref var b = ref cb.StepShape;
        if (ShapeMath.Overlaps(a, b)) return true;
        var da = ca.Sweep;
        var db = cb.Sweep;
        float travel = (da - db).Length();
        if (travel < 1e-6f) return false;
        float spacing = 0.5f * (MathF.Max(a.Thickness, 0.01f) + MathF.Max(b.Thickness, 0.01f));
        int samples = Math.Clamp((int)MathF.Ceiling(travel / spacing), 1, MaxSweepSamples);
        for (int s = 1; s <= samples; s++)
        {
            float back = (float)s / samples;
            if (ShapeMath.Overlaps(a.Translated(-da * back), b.Translated(-db * back))) return true;
        }
        return false;
    }

    private void RaiseTriggerMessages()
    {
        _messageCount = 0;
        foreach (var kv in _contacts)
        {
            var p = kv.Value;
            // Contacts of colliders switched off or destroyed since are gone without a word.
            if (!Valid(p.A, p.GenerationA) || !Valid(p.B, p.GenerationB)) continue;
            if (!_found.ContainsKey(kv.Key)) AddMessage(kv.Key, p, false);
        }
        int exits = _messageCount;
        foreach (var kv in _found)
        {
            if (_contacts.TryGetValue(kv.Key, out var old) && old.GenerationA == kv.Value.GenerationA && old.GenerationB == kv.Value.GenerationB) continue;
            AddMessage(kv.Key, kv.Value, true);
        }
        (_contacts, _found) = (_found, _contacts);
        if (_messageCount == 0) return;

        Array.Sort(_messageKeys, _messageOrder, 0, exits);
        Array.Sort(_messageKeys, _messageOrder, exits, _messageCount - exits);
        int count = _messageCount;
        for (int k = 0; k < count; k++)
        {
            var m = _messages[_messageOrder[k]];
            var p = m.Pair;
            if (!Valid(p.A, p.GenerationA) || !Valid(p.B, p.GenerationB)) continue;
            Tell(p.A, p.B, m.Enter);
            if (!Valid(p.A, p.GenerationA) || !Valid(p.B, p.GenerationB)) continue;
            Tell(p.B, p.A, m.Enter);
        }
    }

    private void AddMessage(long key, in ContactPair pair, bool enter)
    {
        if (_messageCount == _messages.Length)
        {
            int size = _messages.Length * 2;
            Array.Resize(ref _messages, size);
            Array.Resize(ref _messageKeys, size);
            Array.Resize(ref _messageOrder, size);
        }
        _messages[_messageCount] = new TriggerMessage(pair, enter);
        _messageKeys[_messageCount] = key;
        _messageOrder[_messageCount] = _messageCount;
        _messageCount++;
    }

    /// <summary>Tells the collider's object, and its body's object when that is another, of the other collider.</summary>
    private static void Tell(Collider self, Collider other, bool enter)
    {
        var go = self.gameObject;
        Send(go, other, enter);
        var body = self.Body;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.gameObject, go)) Send(body.gameObject, other, enter);
    }

    private static void Send(GameObject go, Collider other, bool enter)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Phases & ComponentPhases.Triggers) == 0 || !c.Awoken || !c.isActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static bool Valid(Collider c, int generation) => c.Live && c.Generation == generation && !c.IsDestroyed;

    private static long Key(in ContactPair p) => ((long)p.A.PhysicsId << 32) | (uint)p.B.PhysicsId;
}
