using System.Numerics;

namespace Lanebrawl.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private const int MaxSweepSamples = 64;

    // This step's colliders with a body in a grid, and the ones a trigger among them may meet.
    private readonly BodyCells _bodyCells = new();
    private readonly List<int> _partners = new();

    // The layer matrix the last step found its contacts with.
    private int _contactsMatrix;

    // The contacts standing since the last step and those found in this one, one entry a pair, and a table of
    // their places by the pair's key (open addressed, -1 for a free slot).
    private Contact[] _contacts = new Contact[16];
    private int _contactCount;
    private int[] _contactSlots = NewSlots(64);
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

    private struct Contact
    {
        public long Key;
        public ContactPair Was;
        public bool Had;
        public ContactPair Now;
        public int FoundAt;
    }

    private readonly struct TriggerMessage(in ContactPair pair, bool enter)
    {
        public readonly ContactPair Pair = pair;
        public readonly bool Enter = enter;
    }

    /// <summary>
    /// The trigger contacts standing after this step's motion, swept over it. A contact needs a body on
    /// at least one side, so only the colliders with a body are gathered afresh: into a grid of this step,
    /// where each trigger among them looks for the others it meets, and against the still colliders in theirs.
    /// </summary>
    private void FindContacts()
    {
        int n = _bodyColliders.Count;
        int step = _stepNumber;
        // Two colliders with a body meet only when one of them is a trigger.
        bool amongBodies = _bodyTriggers > 0;
        if (amongBodies) _bodyCells.Begin(n);
        // No still collider moved or came and the layers meet as before: a collider with a body that stood
        // still over this step and the last meets the still ones it met in the last step, and no others.
        bool stillsAsBefore = _stillsPlaced == 0 && _contactsMatrix == _matrixVersion;
        _contactsMatrix = _matrixVersion;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _bodyColliders[i];
            bool moved = c.Body!.MovedThisStep;
            if (moved)
            {
                ref readonly var now = ref c.CurrentShape();
                c.Sweep += now.Center - c.StepShape.Center;
                c.StepShape = now;
            }
            if (c.Sweep != Vector3.Zero) c.SweptAt = step;
            Sweep(c);
            c.LastCenter = c.StepShape.Center;
            c.HasLast = true;
            if (amongBodies) _bodyCells.Insert(i, c.SweptMin, c.SweptMax);
            // A body that moved may have turned where it stands, which sweeps nothing.
            if (stillsAsBefore && !moved && c.ChangedAt != step && c.SweptAt < step - 1)
            {
                c.KeptAt = step;
                kept++;
                continue;
            }
            // A contact needs a trigger: a solid collider looks only for still triggers.
            NearStill(c.SweptMin, c.SweptMax, c.Layer, touching: true, triggersOnly: !c.isTrigger);
            foreach (var still in _near) ConsiderPair(c, still);
        }
        _near.Clear();
        if (kept > 0) KeepStillContacts(step);

        for (int i = 0; amongBodies && i < n; i++)
        {
            var c = _bodyColliders[i];
            if (!c.isTrigger) continue;
            _bodyCells.Query(i, n, c.SweptMin, c.SweptMax, _partners);
            foreach (int j in _partners)
            {
                var other = _bodyColliders[j];
                // Two triggers each look for the other: the pair is taken by the first of them.
                if (other.isTrigger && j < i) continue;
                ConsiderPair(c, other);
            }
        }
    }

    /// <summary>The contacts between a collider that kept its contacts this step and a still one stand again.</summary>
    private void KeepStillContacts(int step)
    {
        for (int i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            if (!c.Had || c.FoundAt == step) continue;
            var a = c.Was.A;
            var b = c.Was.B;
            bool keeps = (a.KeptAt == step && b.Body is null) || (b.KeptAt == step && a.Body is null);
            if (!keeps || !Valid(a, c.Was.GenerationA) || !Valid(b, c.Was.GenerationB)) continue;
            c.Now = c.Was;
            c.FoundAt = step;
        }
    }

    private void ConsiderPair(Collider a, Collider b)
    {
        if (!a.isTrigger && !b.isTrigger) return;
        var bodyA = a.Body;
        var bodyB = b.Body;
        if (bodyA is null && bodyB is null) return;
        if (ReferenceEquals(bodyA, bodyB)) return;
        if (!StaticCells.Meet(a.SweptMin, a.SweptMax, b.SweptMin, b.SweptMax)) return;
        if (!LayersMeet(a.Layer, b.Layer)) return;
        // The first to join goes first, so a pair is judged alike whichever way it was found.
        if (a.PhysicsId > b.PhysicsId) (a, b) = (b, a);
        if (!Touching(a, b)) return;
        Found(new ContactPair(a, b));
    }

    /// <summary>A contact found this step; the first find of a pair stands.</summary>
    private void Found(in ContactPair pair)
    {
        long key = Key(pair);
        int mask = _contactSlots.Length - 1;
        int s = StaticCells.Slot(key, mask);
        for (; _contactSlots[s] >= 0; s = (s + 1) & mask)
        {
            ref var known = ref _contacts[_contactSlots[s]];
            if (known.Key != key) continue;
            if (known.FoundAt == _stepNumber) return;
            known.Now = pair;
            known.FoundAt = _stepNumber;
            return;
        }
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contactCount * 2);
        _contacts[_contactCount] = new Contact { Key = key, Now = pair, FoundAt = _stepNumber };
        _contactSlots[s] = _contactCount++;
        if (2 * _contactCount > _contactSlots.Length) IndexContacts(_contactSlots.Length * 2);
    }

    private void IndexContacts(int size)
    {
        if (_contactSlots.Length != size) _contactSlots = NewSlots(size);
        else Array.Fill(_contactSlots, -1);
        int mask = size - 1;
        for (int i = 0; i < _contactCount; i++)
        {
            int s = StaticCells.Slot(_contacts[i].Key, mask);
            while (_contactSlots[s] >= 0) s = (s + 1) & mask;
            _contactSlots[s] = i;
        }
    }

    private static int[] NewSlots(int size)
    {
        var slots = new int[size];
        Array.Fill(slots, -1);
        return slots;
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
        int step = _stepNumber;
        for (int i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            // Contacts of colliders switched off or destroyed since are gone without a word.
            if (c.Had && c.FoundAt != step && Valid(c.Was.A, c.Was.GenerationA) && Valid(c.Was.B, c.Was.GenerationB)) AddMessage(c.Key, c.Was, false);
        }
        int exits = _messageCount;
        for (int i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            if (c.FoundAt != step) continue;
            if (c.Had && c.Was.GenerationA == c.Now.GenerationA && c.Was.GenerationB == c.Now.GenerationB) continue;
            AddMessage(c.Key, c.Now, true);
        }
        // What was found is what stands now; the rest is gone.
        int w = 0;
        for (int i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            if (c.FoundAt != step) continue;
            c.Was = c.Now;
            c.Had = true;
            c.Now = default;
            if (w != i) _contacts[w] = c;
            w++;
        }
        if (w != _contactCount)
        {
            Array.Clear(_contacts, w, _contactCount - w);
            _contactCount = w;
            IndexContacts(_contactSlots.Length);
        }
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
