using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>A pair of colliders, the one made first as <see cref="A"/>.</summary>
    private readonly record struct PairKey(Collider A, Collider B)
    {
        public static PairKey Of(Collider x, Collider y) => x.Order <= y.Order ? new PairKey(x, y) : new PairKey(y, x);
    }

    private sealed class PairState
    {
        public long Serial;
        public bool SeenNow;
    }

    private sealed class Touch
    {
        public required Collider First;
        public required Collider Second;
        public readonly List<(Vector3 Point, Vector3 Normal, float Separation)> Points = new(4);
        public Vector3 Impulse;
    }

    private readonly Dictionary<PairKey, PairState> _touching = new();
    private readonly Dictionary<PairKey, PairState> _overlapping = new();
    private readonly HashSet<PairKey> _triggerNow = new();
    private long _nextSerial;

    public void NoteTriggerOverlap(Collider a, Collider b) => _triggerNow.Add(PairKey.Of(a, b));

    private void ForgetPairs(Collider c)
    {
        RemoveWhere(_touching, c);
        RemoveWhere(_overlapping, c);
    }

    private static void RemoveWhere(Dictionary<PairKey, PairState> pairs, Collider c)
    {
        if (pairs.Count == 0)
            return;
        foreach (PairKey k in pairs.Keys.Where(k => k.A == c || k.B == c).ToArray())
            pairs.Remove(k);
    }

    private static bool Awake(Collider c) => c.Link is { Owner: not null } l && l.Body.IsActive;

    private static bool Live(Collider c) => c.Registered && c.Link is { IsRemoved: false };

    /// <summary>Finds what touches and overlaps after a step and raises enter, stay and exit events.</summary>
    private void ReportContacts()
    {
        Dictionary<PairKey, Touch> touches = CollectTouches();
        var events = new List<(long Serial, int Kind, PairKey Key, Touch? Touch)>();

        Track(_touching, touches.Keys, events, (k, kind) => (kind, touches.GetValueOrDefault(k)));
        Track(_overlapping, _triggerNow, events, (k, kind) => (kind, null));

        // Contact events by pair age, so that each pair's events come in the order they happened.
        events.Sort((x, y) => x.Serial != y.Serial ? x.Serial.CompareTo(y.Serial) : x.Kind.CompareTo(y.Kind));
        foreach ((_, int kind, PairKey key, Touch? touch) in events)
            Raise(kind, key, touch);
    }

    // Kinds: 0 enter, 1 stay, 2 exit for contacts; 3, 4, 5 for trigger overlaps.
    private void Track(Dictionary<PairKey, PairState> known, IEnumerable<PairKey> now,
        List<(long, int, PairKey, Touch?)> events, Func<PairKey, int, (int, Touch?)> make)
    {
        int kindBase = known == _touching ? 0 : 3;
        foreach (PairState s in known.Values)
            s.SeenNow = false;
        foreach (PairKey k in now)
        {
            if (!Live(k.A) || !Live(k.B))
                continue;
            if (known.TryGetValue(k, out PairState? s))
            {
                s.SeenNow = true;
                if (Awake(k.A) || Awake(k.B))
                    Add(events, s.Serial, kindBase + 1, k, make);
            }
            else
            {
                s = new PairState { Serial = _nextSerial++, SeenNow = true };
                known[k] = s;
                Add(events, s.Serial, kindBase, k, make);
            }
        }
        foreach ((PairKey k, PairState s) in known.ToArray())
        {
            if (s.SeenNow)
                continue;
            // A pair whose bodies all sleep is not tested again; it still touches.
            if (Live(k.A) && Live(k.B) && !Awake(k.A) && !Awake(k.B))
                continue;
            known.Remove(k);
            Add(events, s.Serial, kindBase + 2, k, make);
        }
    }

    private static void Add(List<(long, int, PairKey, Touch?)> events, long serial, int kind, PairKey k, Func<PairKey, int, (int, Touch?)> make)
    {
        (int kd, Touch? t) = make(k, kind);
        events.Add((serial, kd, k, t));
    }

    private Dictionary<PairKey, Touch> CollectTouches()
    {
        var touches = new Dictionary<PairKey, Touch>();
        foreach (BodyLink link in _links)
        {
            if (link.Owner is null)
                continue;
            foreach (Arbiter arbiter in link.Body.Contacts)
            {
                ref ContactData cd = ref arbiter.Handle.Data;
                // Valid now, or used by the solver in this step and broken by the bounce it caused.
                uint used = cd.UsageMask | (cd.UsageMask >> 4);
                if ((used & ContactData.MaskContactAll) == 0)
                    continue;
                if (!_shapeColliders.TryGetValue(cd.Key.Key1, out Collider? c1) || !_shapeColliders.TryGetValue(cd.Key.Key2, out Collider? c2))
                    continue;
                RigidBody b1 = arbiter.Body1, b2 = arbiter.Body2;
                if (c1.Link?.Body != b1)
                    (c1, c2) = (c2, c1);
                PairKey key = PairKey.Of(c1, c2);
                if (touches.ContainsKey(key))
                    continue; // seen from the other body
                var touch = new Touch { First = c1, Second = c2 };
                AddPoint(touch, b1, b2, used, ContactData.MaskContact0, ref cd.Contact0);
                AddPoint(touch, b1, b2, used, ContactData.MaskContact1, ref cd.Contact1);
                AddPoint(touch, b1, b2, used, ContactData.MaskContact2, ref cd.Contact2);
                AddPoint(touch, b1, b2, used, ContactData.MaskContact3, ref cd.Contact3);
                touches[key] = touch;
            }
        }
        return touches;
    }

    private static void AddPoint(Touch touch, RigidBody b1, RigidBody b2, uint usage, uint mask, ref ContactData.Contact c)
    {
        if ((usage & mask) == 0)
            return;
        // The offsets were taken when the contact was found, at the start of the step.
        JVector p1 = StepPosition(b1) + c.RelativePosition1;
        JVector p2 = StepPosition(b2) + c.RelativePosition2;
        Vector3 n = -(Vector3)c.Normal; // the solver's normal pushes the second body away from the first
        float separation = Vector3.Dot((Vector3)p1 - (Vector3)p2, n);
        touch.Points.Add(((Vector3)p1, n, separation));
        touch.Impulse += n * c.Impulse;
    }

    private static Vector3 StepPosition(RigidBody b) => b.Tag is BodyLink { Owner: not null } l ? l.StepPosition : b.Position;

    private void Raise(int kind, PairKey key, Touch? touch)
    {
        if (kind >= 3)
        {
            Collider a = key.A, b = key.B;
            switch (kind)
            {
                case 3:
                    Deliver<ITriggerEnterHandler>(a, h => h.OnTriggerEnter(b));
                    Deliver<ITriggerEnterHandler>(b, h => h.OnTriggerEnter(a));
                    break;
                case 4:
                    Deliver<ITriggerStayHandler>(a, h => h.OnTriggerStay(b));
                    Deliver<ITriggerStayHandler>(b, h => h.OnTriggerStay(a));
                    break;
                default:
                    Deliver<ITriggerExitHandler>(a, h => h.OnTriggerExit(b));
                    Deliver<ITriggerExitHandler>(b, h => h.OnTriggerExit(a));
                    break;
            }
            return;
        }
        Collider first = touch?.First ?? key.A, second = touch?.Second ?? key.B;
        Collision forFirst = MakeRecord(first, second, touch, 1f);
        Collision forSecond = MakeRecord(second, first, touch, -1f);
        switch (kind)
        {
            case 0:
                Deliver<ICollisionEnterHandler>(first, h => h.OnCollisionEnter(forFirst));
                Deliver<ICollisionEnterHandler>(second, h => h.OnCollisionEnter(forSecond));
                break;
            case 1:
                Deliver<ICollisionStayHandler>(first, h => h.OnCollisionStay(forFirst));
                Deliver<ICollisionStayHandler>(second, h => h.OnCollisionStay(forSecond));
                break;
            default:
                Deliver<ICollisionExitHandler>(first, h => h.OnCollisionExit(forFirst));
                Deliver<ICollisionExitHandler>(second, h => h.OnCollisionExit(forSecond));
                break;
        }
    }

    private static Collision MakeRecord(Collider self, Collider other, Touch? touch, float sign)
    {
        var points = new ContactPoint[touch?.Points.Count ?? 0];
        for (int i = 0; i < points.Length; i++)
        {
            (Vector3 p, Vector3 n, float sep) = touch!.Points[i];
            points[i] = new ContactPoint(p, n * sign, sep, self, other);
        }
        Vector3 relative = VelocityOf(other) - VelocityOf(self);
        return new Collision(self, other, points, relative, (touch?.Impulse ?? Vector3.Zero) * sign);
    }

    private static Vector3 VelocityOf(Collider c) => c.Link is { Owner: not null } l ? l.StepVelocity : Vector3.Zero;

    /// <summary>Calls the handlers on the collider's object and, when its body sits on another object, on the body's object.</summary>
    private static void Deliver<T>(Collider c, Action<T> call) where T : class
    {
        DeliverTo(c.SceneObject, call);
        SceneObject? bodyObject = c.Link?.Owner?.SceneObject;
        if (bodyObject is not null && bodyObject != c.SceneObject)
            DeliverTo(bodyObject, call);
    }

    internal static void DeliverTo<T>(SceneObject so, Action<T> call) where T : class
    {
        if (so.IsDestroyed)
            return;
        foreach (Component comp in so.Components.ToArray())
        {
            if (comp is not T h || comp is not Behaviour { IsActiveAndEnabled: true })
                continue;
            try
            {
                call(h);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
