/*
 * Turns the solver's contacts and the noted trigger overlaps into enter, stay and exit events.
 * ReportContacts collects the touching pairs, compares them and the overlaps with the pairs
 * remembered from earlier steps, then sorts the events by pair age and delivers them. The tables
 * of known pairs last from step to step, while the touches and the event list are buffers that are
 * valid during one report. Overlaps have to be noted before the report that should see them.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>A pair of colliders, the one made first as <see cref="A"/>.</summary>
    private readonly record struct PairKey(Collider A, Collider B)
    {
        /// <summary>
        /// Ordering by Order gives both (x, y) and (y, x) the same key: colliders of order 7 and 3
        /// are stored with 3 as A either way.
        /// </summary>
        public static PairKey Of(Collider x, Collider y) => x.Order <= y.Order ? new PairKey(x, y) : new PairKey(y, x);
    }

    private sealed class PairState
    {
        /// <summary>
        /// Taken from _nextSerial when the pair is first seen and kept until it parts; a pair that
        /// meets again gets a new, higher one.
        /// </summary>
        public long Serial;
        /// <summary>
        /// Reset at the start of each Track; a pair still false after the current pairs are walked
        /// is a candidate for exit.
        /// </summary>
        public bool SeenNow;
    }

    /// <summary>
    /// A touching pair found after a step; its points are read from the solver only when someone listens. Touches are
    /// kept from step to step and filled again, so a table of resting coins makes no garbage.
    /// </summary>
    private sealed class Touch
    {
        /// <summary>
        /// The collider on the arbiter's Body1, which need not be A of the pair's key; the
        /// direction of normals and impulse depends on this.
        /// </summary>
        public Collider First = null!;
        public Collider Second = null!;
        public Arbiter Arbiter = null!;
        /// <summary>
        /// Bit mask of the contact slots to read from the arbiter.
        /// </summary>
        public uint Used;
        private readonly List<(Vector3 Point, Vector3 Normal, float Separation)> _points = new(4);
        private bool _read;
        private Vector3 _impulse;

        public void Set(Collider first, Collider second, Arbiter arbiter, uint used)
        {
            First = first;
            Second = second;
            Arbiter = arbiter;
            Used = used;
            _points.Clear();
            _read = false;
            _impulse = Vector3.Zero;
        }

        /// <summary>Lets go of the step's objects.</summary>
        public void Clear() => Set(null!, null!, null!, 0);

        public List<(Vector3 Point, Vector3 Normal, float Separation)> Points
        {
            get
            {
                Read();
                return _points;
            }
        }

        public Vector3 Impulse
        {
            get
            {
                Read();
                return _impulse;
            }
        }

        private void Read()
        {
            // Points and Impulse both come here, and a second pass would add the points and the
            // impulse again.
            if (_read)
                return;
            _read = true;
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
            // The normal now points from the second body to the first. With the first on top, n =
            // (0, 1, 0), p1.Y = -0.01 and p2.Y = 0 give -0.01, an overlap.
            float separation = Vector3.Dot((Vector3)p1 - (Vector3)p2, n);
            _points.Add(((Vector3)p1, n, separation));
            _impulse += n * c.Impulse;
        }
    }

    private readonly Dictionary<PairKey, PairState> _touching = new();
    private readonly Dictionary<PairKey, PairState> _overlapping = new();
    /// <summary>
    /// A set, so a pair noted more than once in a step counts once.
    /// </summary>
    private readonly HashSet<PairKey> _triggerNow = new();
    /// <summary>
    /// Shared by contacts and trigger overlaps, so the events of both can be sorted together by
    /// age.
    /// </summary>
    private long _nextSerial;

    // Made again every step; kept to spare the garbage.
    private readonly Dictionary<PairKey, Touch> _touches = new();
    private readonly List<Touch> _touchPool = new();
    private readonly List<(long Serial, int Kind, PairKey Key, Touch? Touch)> _events = new();
    private readonly List<(PairKey Key, PairState State)> _gone = new();

    private static readonly Comparison<(long Serial, int Kind, PairKey Key, Touch? Touch)> s_eventOrder =
        static (x, y) => x.Serial != y.Serial ? x.Serial.CompareTo(y.Serial) : x.Kind.CompareTo(y.Kind);

    public void NoteTriggerOverlap(Collider a, Collider b) => _triggerNow.Add(PairKey.Of(a, b));

    /// <summary>
    /// Drops the collider's pairs from both tables without queuing exit events.
    /// </summary>
    private void ForgetPairs(Collider c)
    {
        RemoveWhere(_touching, c);
        RemoveWhere(_overlapping, c);
    }

    private static void RemoveWhere(Dictionary<PairKey, PairState> pairs, Collider c)
    {
        if (pairs.Count == 0)
            return;
        // The array is filled before the first removal, so the table does not change under the
        // query.
        foreach (PairKey k in pairs.Keys.Where(k => k.A == c || k.B == c).ToArray())
            pairs.Remove(k);
    }

    /// <summary>
    /// A collider whose link has no owner counts as not awake, so a sleeping body resting on a
    /// static collider gets no stay events.
    /// </summary>
    private static bool Awake(Collider c) => c.Link is { Owner: not null } l && l.Body.IsActive;

    private static bool Live(Collider c) => c.Registered && c.Link is { IsRemoved: false };

    /// <summary>Finds what touches and overlaps after a step and raises enter, stay and exit events.</summary>
    private void ReportContacts()
    {
        // Has to run before Track, which walks the keys of _touches and, through AddEvent, looks
        // up the touches for its events.
        int used = CollectTouches();
        _events.Clear();
        Track(_touching, _touches.Keys, 0);
        Track(_overlapping, _triggerNow, 3);

        // Contact events by pair age, so that each pair's events come in the order they happened.
        _events.Sort(s_eventOrder);
        // The buffers are emptied even when something throws, so that no touch holds on to an
        // arbiter after the report.
        try
        {
            for (int i = 0; i < _events.Count; i++)
                Raise(_events[i].Kind, _events[i].Key, _events[i].Touch);
        }
        finally
        {
            _events.Clear();
            _touches.Clear();
            for (int i = 0; i < used; i++)
                _touchPool[i].Clear();
        }
    }

    // Kinds: 0 enter, 1 stay, 2 exit for contacts; 3, 4, 5 for trigger overlaps.
    private void Track(Dictionary<PairKey, PairState> known, IEnumerable<PairKey> now, int kindBase)
    {
        foreach (PairState s in known.Values)
            s.SeenNow = false;
        foreach (PairKey k in now)
        {
            // A known pair skipped here stays unseen, so it ends with an exit below.
            if (!Live(k.A) || !Live(k.B))
                continue;
            if (known.TryGetValue(k, out PairState? s))
            {
                // Set for sleeping pairs too; only the stay event needs an awake side.
                s.SeenNow = true;
                if (Awake(k.A) || Awake(k.B))
                    AddEvent(s.Serial, kindBase + 1, k);
            }
            else
            {
                s = new PairState { Serial = _nextSerial++, SeenNow = true };
                known[k] = s;
                AddEvent(s.Serial, kindBase, k);
            }
        }
        _gone.Clear();
        foreach ((PairKey k, PairState s) in known)
        {
            if (s.SeenNow)
                continue;
            // A pair whose bodies all sleep is not tested again; it still touches.
            if (Live(k.A) && Live(k.B) && !Awake(k.A) && !Awake(k.B))
                continue;
            // Gathered first, so that the table is not changed while it is walked.
            _gone.Add((k, s));
        }
        foreach ((PairKey k, PairState s) in _gone)
        {
            known.Remove(k);
            // The exit keeps the pair's first serial, so it sorts by when the pair began, not by
            // when it ended.
            AddEvent(s.Serial, kindBase + 2, k);
        }
        _gone.Clear();
    }

    /// <summary>
    /// Trigger kinds carry no touch. A contact pair absent from _touches, as when it has parted,
    /// gets null, and its record then has no points and zero impulse.
    /// </summary>
    private void AddEvent(long serial, int kind, PairKey k) =>
        _events.Add((serial, kind, k, kind < 3 ? _touches.GetValueOrDefault(k) : null));

    /// <summary>Fills <see cref="_touches"/> from the solver's contacts; returns how many pooled touches it used.</summary>
    private int CollectTouches()
    {
        _touches.Clear();
        int used = 0;
        foreach (BodyLink link in _links)
        {
            // Contacts between an owned body and one without an owner are found from the owned
            // side.
            if (link.Owner is null)
                continue;
            foreach (Arbiter arbiter in link.Body.Contacts)
            {
                ref ContactData cd = ref arbiter.Handle.Data;
                // Valid now, or used by the solver in this step and broken by the bounce it caused.
                uint usage = cd.UsageMask | (cd.UsageMask >> 4);
                // The shift folds the solver's bits onto the current ones: 0010 0000 becomes 0010
                // 0010, so the second contact still counts.
                if ((usage & ContactData.MaskContactAll) == 0)
                    continue;
                if (!_shapeColliders.TryGetValue(cd.Key.Key1, out Collider? c1) || !_shapeColliders.TryGetValue(cd.Key.Key2, out Collider? c2))
                    continue;
                // Puts c1 on Body1, so that the touch's normal, which points to the first body,
                // also points to its First collider.
                if (c1.Link?.Body != arbiter.Body1)
                    (c1, c2) = (c2, c1);
                PairKey key = PairKey.Of(c1, c2);
                if (_touches.ContainsKey(key))
                    continue; // seen from the other body
                if (used == _touchPool.Count)
                    _touchPool.Add(new Touch());
                // Touches are taken from the front of the pool, so the returned count tells
                // ReportContacts which ones to clear.
                Touch touch = _touchPool[used++];
                touch.Set(c1, c2, arbiter, usage);
                _touches[key] = touch;
            }
        }
        return used;
    }

    /// <summary>
    /// An owned body answers with the position stored for the step, as its current one may have
    /// moved since the contact offsets were taken.
    /// </summary>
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
        // A touch brings the solver's body order, which the signs in RaiseCollision rely on;
        // without one there are no points to turn, and the key's order will do.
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
        // The touch's normals and impulse point towards the first side, so it takes them with sign
        // 1 and the second side with -1. One record serves every handler of a side.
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

    /// <summary>
    /// Looks at the same objects that Deliver calls; if the two differed, some handlers would miss
    /// their events.
    /// </summary>
    private static bool Listens<T>(Collider c) where T : class
    {
        if (HasHandler<T>(c.SceneObject))
            return true;
        SceneObject? bodyObject = c.Link?.Owner?.SceneObject;
        return bodyObject is not null && bodyObject != c.SceneObject && HasHandler<T>(bodyObject);
    }

    internal static bool HasHandler<T>(SceneObject so) where T : class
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
            // Only the normal turns with the side; the separation is the same seen from both.
            points[i] = new ContactPoint(p, n * sign, sep, self, other);
        }
        // A body falling at (0, -3, 0) onto a static floor sees the floor come at (0, 3, 0).
        Vector3 relative = VelocityOf(other) - VelocityOf(self);
        return new Collision(self, other, points, relative, (touch?.Impulse ?? Vector3.Zero) * sign);
    }

    private static Vector3 VelocityOf(Collider c) => c.Link is { Owner: not null } l ? l.StepVelocity : Vector3.Zero;

    /// <summary>Calls the handlers on the collider's object and, when its body sits on another object, on the body's object.</summary>
    private static void Deliver<T>(Collider c, Action<T> call) where T : class
    {
        DeliverTo(c.SceneObject, call);
        SceneObject? bodyObject = c.Link?.Owner?.SceneObject;
        // Without the second test, a collider on its body's own object would have its handlers
        // called twice.
        if (bodyObject is not null && bodyObject != c.SceneObject)
            DeliverTo(bodyObject, call);
    }

    internal static void DeliverTo<T>(SceneObject so, Action<T> call) where T : class
    {
        // A handler called earlier in the same report may have destroyed the object.
        if (so.IsDestroyed)
            return;
        // Walks a copy, so a handler may add or remove components.
        foreach (Component comp in so.Components.ToArray())
        {
            // Tested just before each call, so a behaviour disabled by an earlier handler is
            // passed over.
            if (comp is not T h || comp is not Behaviour { IsActiveAndEnabled: true })
                continue;
            try
            {
                call(h);
            }
            catch (Exception e)
            {
                // A handler that throws is logged, and the remaining handlers and events still go
                // out.
                Log.Exception(e);
            }
        }
    }
}
