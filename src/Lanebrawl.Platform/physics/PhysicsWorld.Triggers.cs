using System.Numerics;

namespace Lanebrawl.Platform;

public sealed partial class PhysicsWorld
{
    private const int MaxSweepSamples = 64;

    private readonly BroadPhaseGrid _triggerGrid = new();
    private readonly List<int> _moving = new();
    private Vector3[] _sweptMin = new Vector3[64];
    private Vector3[] _sweptMax = new Vector3[64];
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
    /// at least one side, so only the colliders with a body are gathered afresh: among themselves in a
    /// grid of this step, and against the still colliders in theirs.
    /// </summary>
    private void FindContacts(int n)
    {
        _triggerGrid.Clear(n);
        _moving.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            if (c.Body is null) continue;
            if (c.Body.MovedThisStep)
            {
                ref readonly var now = ref c.CurrentShape();
                _sweep[i] += now.Center - _shapes[i].Center;
                _shapes[i] = now;
            }
            Sweep(i);
            _triggerGrid.Insert(i, _sweptMin[i], _sweptMax[i]);
            _moving.Add(i);
        }

        _found.Clear();
        foreach (var bucket in _triggerGrid.Buckets)
        {
            for (int e1 = bucket.Value; e1 >= 0; e1 = _triggerGrid.NextEntry(e1))
            for (int e2 = _triggerGrid.NextEntry(e1); e2 >= 0; e2 = _triggerGrid.NextEntry(e2))
                ConsiderPair(_triggerGrid.ItemOf(e1), _triggerGrid.ItemOf(e2), true, bucket.Key);
        }
        foreach (int large in _triggerGrid.Large)
        {
            foreach (int j in _moving)
            {
                if (j == large || (_triggerGrid.IsLarge(j) && j < large)) continue;
                ConsiderPair(large, j, false, 0);
            }
        }
        foreach (int i in _moving)
        {
            NearStill(_sweptMin[i], _sweptMax[i]);
            foreach (var still in _near) ConsiderPair(i, still.Index, false, 0);
        }

        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            c.LastCenter = _shapes[i].Center;
            c.HasLast = true;
        }
    }

    private void ConsiderPair(int i, int j, bool inCell, long cell)
    {
        var a = _colliders[i];
        var b = _colliders[j];
        if (!a.isTrigger && !b.isTrigger) return;
        var bodyA = a.Body;
        var bodyB = b.Body;
        if (bodyA is null && bodyB is null) return;
        if (ReferenceEquals(bodyA, bodyB)) return;
        Vector3 minA = _sweptMin[i], maxA = _sweptMax[i], minB = _sweptMin[j], maxB = _sweptMax[j];
        if (minA.X > maxB.X || minB.X > maxA.X || minA.Y > maxB.Y || minB.Y > maxA.Y || minA.Z > maxB.Z || minB.Z > maxA.Z) return;
        // A pair sharing several cells is taken only in the cell where their overlap begins.
        if (inCell && BroadPhaseGrid.CellOf(Vector3.Max(minA, minB)) != cell) return;
        if (!LayersMeet(a.gameObject.layer, b.gameObject.layer)) return;
        if (!Touching(i, j)) return;
        var pair = a.PhysicsId < b.PhysicsId ? new ContactPair(a, b) : new ContactPair(b, a);
        _found.TryAdd(Key(pair), pair);
    }

    /// <summary>Whether two colliders touch now or anywhere along their motion of this step.</summary>
    private bool Touching(int i, int j)
    {
        ref var a = ref _shapes[i];
        ref var b = ref _shapes[j];
        if (ShapeMath.Overlaps(a, b)) return true;
        var da = _sweep[i];
        var db = _sweep[j];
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
