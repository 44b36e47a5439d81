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

    /// <summary>A touching pair found after a step; its points are read from the solver only when someone listens.</summary>
    private sealed class Touch
    {
        public required Collider First;
        public required Collider Second;
        public required Arbiter Arbiter;
        public uint Used;
        private List<(Vector3 Point, Vector3 Normal, float Separation)>? _points;
        private Vector3 _impulse;

        public List<(Vector3 Point, Vector3 Normal, float Separation)> Points
        {
            get
            {
                if (_points is null)
                    Read();
                return _points!;
            }
        }

        public Vector3 Impulse
        {
            get
            {
                if (_points is null)
                    Read();
                return _impulse;
            }
        }

        private void Read()
        {
            _points = new List<(Vector3, Vector3, float)>(4);
            ref ContactData cd = ref Arbiter.Handle.Data;
            Read(ref cd.Contact0, ContactData.MaskContact0);
            Read(ref cd.Contact1, ContactData.MaskContact1);
            Read(ref cd.Contact2, ContactData.MaskContact2);
            Read(ref cd.Contact3, ContactData.MaskContact3);
        }

        private void Read(ref ContactData.Contact c, uint mask)
        {
            if ((Used & mask) == 0)
                return;
            RigidBody b1 = Arbiter.Body1, b2 = Arbiter.Body2;
            // The offsets were taken when the contact was found, at the start of the step.
            JVector p1 = StepPosition(b1) + c.RelativePosition1;
            JVector p2 = StepPosition(b2) + c.RelativePosition2;
            Vector3 n = -(Vector3)c.Normal; // the solver's normal pushes the second body away from the first
            float separation = Vector3.Dot((Vector3)p1 - (Vector3)p2, n);
            _points!.Add(((Vector3)p1, n, separation));
            _impulse += n * c.Impulse;
        }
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
                if (c1.Link?.Body != arbiter.Body1)
                    (c1, c2) = (c2, c1);
                PairKey key = PairKey.Of(c1, c2);
                if (touches.ContainsKey(key))
                    continue; // seen from the other body
                touches[key] = new Touch { First = c1, Second = c2, Arbiter = arbiter, Used = used };
            }
        }
        return touches;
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
        switch (kind)
        {
            case 0:
                RaiseCollision<ICollisionEnterHandler>(first, second, touch, (h, c) => h.OnCollisionEnter(c));
                break;
            case 1:
                RaiseCollision<ICollisionStayHandler>(first, second, touch, (h, c) => h.OnCollisionStay(c));
                break;
            default:
                RaiseCollision<ICollisionExitHandler>(first, second, touch, (h, c) => h.OnCollisionExit(c));
                break;
        }
    }

    // Records are made only for sides that have a handler: most pairs of a busy table have none.
    private static void RaiseCollision<T>(Collider first, Collider second, Touch? touch, Action<T, Collision> call) where T : class
    {
        if (Listens<T>(first))
        {
            Collision record = MakeRecord(first, second, touch, 1f);
            Deliver<T>(first, h => call(h, record));
        }
        if (Listens<T>(second))
        {
            Collision record = MakeRecord(second, first, touch, -1f);
            Deliver<T>(second, h => call(h, record));
        }
    }

    private static bool Listens<T>(Collider c) where T : class
    {
        if (HasHandler<T>(c.SceneObject))
            return true;
        SceneObject? bodyObject = c.Link?.Owner?.SceneObject;
        return bodyObject is not null && bodyObject != c.SceneObject && HasHandler<T>(bodyObject);
    }

    private static bool HasHandler<T>(SceneObject so) where T : class
    {
        foreach (Component comp in so.Components)
            if (comp is T and Behaviour { IsActiveAndEnabled: true })
                return true;
        return false;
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
