/*
 * Runs the 2D simulation of one engine world and turns its contacts into enter, stay and exit
 * events. Changed colliders wait in a dirty list until Sync attaches each to the nearest body
 * above it, or to a static body of its own, and then syncs the links from their transforms. A
 * fixed step syncs, prepares the owned bodies, steps Aether, writes the moved poses back and only
 * then reports contacts. Queries also sync first, so they see changes made since the last step.
 * The pair tables live from step to step and are what tells a new contact from a lasting one.
 */
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>The 2D simulation of an engine world, on Aether.Physics2D; the 2D counterpart of <see cref="PhysicsWorld"/>.</summary>
internal sealed class PhysicsWorld2D : IFrameSystem, IDisposable
{
    private readonly World _world = new(new AVector2(0, -9.81f));
    private readonly List<BodyLink2D> _links = new();
    /// <summary>
    /// Colliders whose body has to be looked up again at the next Sync; ColliderChanged keeps it
    /// free of duplicates.
    /// </summary>
    private readonly List<Collider2D> _dirty = new();
    /// <summary>
    /// Pairs known from earlier steps. In a key the collider with the lower Order comes first, so a
    /// pair has one key whichever fixture Aether calls A.
    /// </summary>
    private readonly Dictionary<(Collider2D, Collider2D), PairState> _touching = new();
    private readonly Dictionary<(Collider2D, Collider2D), PairState> _overlapping = new();
    /// <summary>
    /// Shared by collisions and triggers, so events sort by when their pairs first met.
    /// </summary>
    private long _nextSerial;
    private bool _disposed;

    // Made again every step; kept to spare the garbage.
    private readonly Dictionary<(Collider2D, Collider2D), Contact> _touches = new();
    private readonly HashSet<(Collider2D, Collider2D)> _overlaps = new();
    /// <summary>
    /// Kind is 0, 1, 2 for collision enter, stay, exit and 3, 4, 5 for the same trigger events.
    /// </summary>
    private readonly List<(long Serial, int Kind, (Collider2D A, Collider2D B) Key)> _events = new();
    private readonly List<((Collider2D, Collider2D) Key, PairState State)> _gone = new();

    private static readonly Comparison<(long Serial, int Kind, (Collider2D A, Collider2D B) Key)> s_eventOrder =
        static (x, y) => x.Serial != y.Serial ? x.Serial.CompareTo(y.Serial) : x.Kind.CompareTo(y.Kind);

    private sealed class PairState
    {
        public long Serial;
        public bool SeenNow;
    }

    /// <summary>
    /// Unlike GetOrCreate, this gives null when there is no world or it is disposed, so cleanup
    /// code doesn't create one.
    /// </summary>
    public static PhysicsWorld2D? Get() =>
        EngineWorld.Current.TryGetService(out PhysicsWorld2D? w) && w is { _disposed: false } ? w : null;

    public static PhysicsWorld2D GetOrCreate() => EngineWorld.Current.GetService(() => new PhysicsWorld2D());

    public Vector2 Gravity
    {
        get => BodyLink2D.ToNumerics(_world.Gravity);
        set
        {
            _world.Gravity = BodyLink2D.ToAether(value);
            // A sleeping body is not integrated, so it would ignore the new gravity until
            // something else woke it.
            foreach (BodyLink2D l in _links)
                if (l.Owner is not null)
                    l.Body.Awake = true;
        }
    }

    #region Registration

    public void AddBody(Rigidbody2D rb)
    {
        if (rb.Link is not null)
            return;
        Body body = _world.CreateBody(AVector2.Zero, 0, BodyType.Dynamic);
        var link = new BodyLink2D(body, rb, null);
        rb.Link = link;
        _links.Add(link);
        link.ApplySettings();
        link.SyncFromTransform();
        // Colliders at or below this object may have hung on a higher body or a static one.
        // Queuing them makes Sync search again; those under a nearer body stay with it.
        foreach (Collider2D c in rb.SceneObject.GetComponentsInChildren<Collider2D>())
            if (c.Registered)
                ColliderChanged(c);
    }

    public void RemoveBody(Rigidbody2D rb)
    {
        if (rb.Link is not { } link)
            return;
        // With no link, FindOwner passes over this body when the next Sync looks for new owners.
        rb.Link = null;
        // Detach removes from link.Colliders, so the loop needs a copy.
        foreach (Collider2D c in link.Colliders.ToArray())
        {
            Detach(c);
            if (c.Registered)
                ColliderChanged(c);
        }
        DropLink(link);
    }

    public void ColliderChanged(Collider2D c)
    {
        // Being called here is what registers a collider; only the list is touched, and the body
        // is found later in Sync.
        c.Registered = true;
        if (!_dirty.Contains(c))
            _dirty.Add(c);
        c.Link?.MarkShapesDirty();
    }

    public void RemoveCollider(Collider2D c)
    {
        c.Registered = false;
        _dirty.Remove(c);
        Detach(c);
        // Once its pairs are forgotten, the next report finds nothing to raise an exit for.
        Forget(_touching, c);
        Forget(_overlapping, c);
    }

    private static void Forget(Dictionary<(Collider2D, Collider2D), PairState> pairs, Collider2D c)
    {
        foreach (var k in pairs.Keys.Where(k => k.Item1 == c || k.Item2 == c).ToArray())
            pairs.Remove(k);
    }

    private void Detach(Collider2D c)
    {
        if (c.Link is not { } link)
            return;
        c.Link = null;
        link.Colliders.Remove(c);
        // A removed link's body has already left the world along with its fixtures, so only a live
        // body has them taken off one by one.
        if (!link.IsRemoved)
            foreach (Fixture f in c.Fixtures)
                if (f.Body == link.Body)
                    link.Body.Remove(f);
        c.Fixtures.Clear();
        // A static body exists for this one collider and goes with it; a shared body stays and is
        // marked for its remaining shapes.
        if (link.StaticCollider == c)
            DropLink(link);
        else
            link.MarkShapesDirty();
    }

    private void DropLink(BodyLink2D link)
    {
        if (link.IsRemoved)
            return;
        // Set before anything else, so a second call for the same link returns early and the body
        // is removed from the world once.
        link.IsRemoved = true;
        _links.Remove(link);
        if (!_disposed)
            _world.Remove(link.Body);
    }

    private static Rigidbody2D? FindOwner(Collider2D c)
    {
        // The search starts at the collider's own object and skips a Rigidbody2D that has no link,
        // meaning one without a body in this world.
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            Rigidbody2D? rb = t.SceneObject.GetComponent<Rigidbody2D>();
            if (rb is { Link: not null })
                return rb;
        }
        return null;
    }

    public void Sync()
    {
        if (_dirty.Count > 0)
        {
            // Order makes the result independent of the sequence in which the colliders were
            // changed.
            Collider2D[] batch = _dirty.OrderBy(c => c.Order).ToArray();
            _dirty.Clear();
            foreach (Collider2D c in batch)
            {
                if (!c.Registered || !c.IsActiveAndEnabled)
                    continue;
                // An owning body wins. Without one, a collider keeps the static body it already
                // has, and null means a static body must be made.
                BodyLink2D? target = FindOwner(c)?.Link ?? (c.Link is { } own && own.StaticCollider == c ? own : null);
                // The body is unchanged, so marking its shapes is enough and the collider need not
                // be detached.
                if (target is not null && c.Link == target)
                {
                    target.MarkShapesDirty();
                    continue;
                }
                Detach(c);
                if (target is null)
                {
                    target = new BodyLink2D(_world.CreateBody(AVector2.Zero, 0, BodyType.Static), null, c);
                    target.ApplySettings();
                    _links.Add(target);
                }
                c.Link = target;
                // Keeps the list sorted by Order: inserting 5 into 3, 7 finds index 1 and gives 3,
                // 5, 7.
                int at = target.Colliders.FindIndex(o => o.Order > c.Order);
                if (at < 0)
                    target.Colliders.Add(c);
                else
                    target.Colliders.Insert(at, c);
                target.MarkShapesDirty();
            }
        }
        // Runs after the batch, so static links made above are synced in the same call.
        foreach (BodyLink2D link in _links)
            link.SyncFromTransform();
    }

    #endregion

    #region Stepping

    void IFrameSystem.FixedStep(float dt)
    {
        if (_disposed)
            return;
        // Must come before Prepare, which measures move targets from the body's current position.
        Sync();
        foreach (BodyLink2D link in _links)
        {
            if (link.Owner is { } rb)
                Prepare(link, rb, dt);
        }
        _world.Step(dt);
        foreach (BodyLink2D link in _links)
        {
            // Sleeping and static bodies were not moved by the step, so their transforms are left
            // alone.
            if (link.Owner is not null && link.Body.Awake && link.Body.BodyType != BodyType.Static)
                link.WriteToTransform();
        }
        // Comes after the write-back, so handlers read the poses of the finished step.
        ReportContacts();
    }

    private void Prepare(BodyLink2D link, Rigidbody2D rb, float dt)
    {
        Body body = link.Body;
        if (rb.BodyType == RigidbodyType2D.Kinematic)
        {
            // A kinematic body gets exactly the velocity that reaches its target in this step:
            // from x 1 to 1.2 with dt 0.02 is 10 units per second. Without a target it stays zero,
            // so the body stops.
            AVector2 v = AVector2.Zero;
            float w = 0;
            if (rb.MoveTarget is { } target)
                v = BodyLink2D.ToAether((target - BodyLink2D.ToNumerics(body.Position)) / dt);
            // TurnTarget is in degrees and the body's rotation in radians.
            if (rb.TurnTarget is { } angle)
                w = (angle * (MathF.PI / 180f) - body.Rotation) / dt;
            body.LinearVelocity = v;
            body.AngularVelocity = w;
        }
        else if (rb.MoveTarget is not null || rb.TurnTarget is not null)
        {
            AVector2 p = rb.MoveTarget is { } target ? BodyLink2D.ToAether(target) : body.Position;
            float angle = rb.TurnTarget is { } a ? a * (MathF.PI / 180f) : body.Rotation;
            // A body that isn't kinematic jumps to its target before the step, and whichever part
            // has no target keeps its current value.
            body.SetTransform(p, angle);
            body.Awake = true;
        }
        // A target counts for one step; left in place it would be applied again in the next.
        rb.MoveTarget = null;
        rb.TurnTarget = null;
        // With gravity -9.81, scale 2 and mass 3 the force is -58.86. Sleeping bodies are left out
        // because applying a force would wake them.
        if (rb.BodyType == RigidbodyType2D.Dynamic && rb.GravityScale != 1f && body.Awake)
            body.ApplyForce(_world.Gravity * (rb.GravityScale * body.Mass));
        // Taken before the solver changes it, so a collision record can give the speed at impact.
        link.StepVelocity = BodyLink2D.ToNumerics(body.LinearVelocity);
    }

    /// <summary>
    /// A collider on a static body without a Rigidbody2D counts as not awake.
    /// </summary>
    private static bool Awake(Collider2D c) => c.Link is { Owner: not null } l && l.Body.Awake;

    private static bool Live(Collider2D c) => c.Registered && c.Link is { IsRemoved: false };

    private void ReportContacts()
    {
        _touches.Clear();
        _overlaps.Clear();
        foreach (Contact contact in _world.ContactList)
        {
            // Finish put the collider in the tag. Equal colliders mean two fixtures of the same
            // one, which is no event.
            if (!contact.IsTouching || contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b || a == b)
                continue;
            var key = a.Order <= b.Order ? (a, b) : (b, a);
            // One trigger is enough to make the pair an overlap. For solid pairs with several
            // contacts the first is kept and supplies the points of the record.
            if (a.IsTrigger || b.IsTrigger)
                _overlaps.Add(key);
            else if (contact.Enabled)
                _touches.TryAdd(key, contact);
        }
        _events.Clear();
        Track(_touching, _touches.Keys, 0);
        Track(_overlapping, _overlaps, 3);
        _events.Sort(s_eventOrder);
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                (_, int kind, var key) = _events[i];
                // A key that is not in _touches, such as an ended contact or a trigger pair, gives
                // null and so a record without points.
                Raise(kind, key.A, key.B, _touches.GetValueOrDefault(key));
            }
        }
        finally
        {
            _events.Clear();
            _touches.Clear();
            _overlaps.Clear();
        }
    }

    /// <summary>
    /// Compares this step's pairs with the known ones and queues kindBase for a new pair, +1 for
    /// one that goes on and +2 for one that ended; with kindBase 3 these are 3, 4 and 5.
    /// </summary>
    private void Track(Dictionary<(Collider2D, Collider2D), PairState> known, IEnumerable<(Collider2D A, Collider2D B)> now, int kindBase)
    {
        foreach (PairState s in known.Values)
            s.SeenNow = false;
        foreach (var k in now)
        {
            if (!Live(k.A) || !Live(k.B))
                continue;
            if (known.TryGetValue(k, out PairState? s))
            {
                s.SeenNow = true;
                // A pair at rest stays known but raises no stay event until one side wakes.
                if (Awake(k.A) || Awake(k.B))
                    _events.Add((s.Serial, kindBase + 1, k));
            }
            else
            {
                known[k] = s = new PairState { Serial = _nextSerial++, SeenNow = true };
                _events.Add((s.Serial, kindBase, k));
            }
        }
        _gone.Clear();
        foreach (var (k, s) in known)
        {
            // A pair missing from the contacts is kept while both colliders are live and neither
            // is awake, so falling asleep doesn't look like an exit.
            if (s.SeenNow || (Live(k.Item1) && Live(k.Item2) && !Awake(k.Item1) && !Awake(k.Item2)))
                continue;
            _gone.Add((k, s));
        }
        foreach (var (k, s) in _gone)
        {
            known.Remove(k);
            _events.Add((s.Serial, kindBase + 2, k));
        }
        _gone.Clear();
    }

    private static void Raise(int kind, Collider2D a, Collider2D b, Contact? contact)
    {
        switch (kind)
        {
            case 3:
                Deliver<ITriggerEnter2DHandler>(a, h => h.OnTriggerEnter2D(b));
                Deliver<ITriggerEnter2DHandler>(b, h => h.OnTriggerEnter2D(a));
                return;
            case 4:
                Deliver<ITriggerStay2DHandler>(a, h => h.OnTriggerStay2D(b));
                Deliver<ITriggerStay2DHandler>(b, h => h.OnTriggerStay2D(a));
                return;
            case 5:
                Deliver<ITriggerExit2DHandler>(a, h => h.OnTriggerExit2D(b));
                Deliver<ITriggerExit2DHandler>(b, h => h.OnTriggerExit2D(a));
                return;
        }
        switch (kind)
        {
            case 0:
                RaiseCollision<ICollisionEnter2DHandler>(a, b, contact, static (h, c) => h.OnCollisionEnter2D(c));
                break;
            case 1:
                RaiseCollision<ICollisionStay2DHandler>(a, b, contact, static (h, c) => h.OnCollisionStay2D(c));
                break;
            default:
                RaiseCollision<ICollisionExit2DHandler>(a, b, contact, static (h, c) => h.OnCollisionExit2D(c));
                break;
        }
    }

    // Records are made only for sides that have a handler: most pairs of a busy scene have none.
    private static void RaiseCollision<T>(Collider2D a, Collider2D b, Contact? contact, Action<T, Collision2D> call) where T : class
    {
        if (Listens<T>(a))
        {
            Collision2D record = Record(a, b, contact);
            Deliver<T>(a, h => call(h, record));
        }
        if (Listens<T>(b))
        {
            Collision2D record = Record(b, a, contact);
            Deliver<T>(b, h => call(h, record));
        }
    }

    /// <summary>
    /// Checks the same two objects that Deliver calls, so the two must change together or a handler
    /// would be passed over.
    /// </summary>
    private static bool Listens<T>(Collider2D c) where T : class
    {
        if (PhysicsWorld.HasHandler<T>(c.SceneObject))
            return true;
        SceneObject? bodyObject = c.Link?.Owner?.SceneObject;
        return bodyObject is not null && bodyObject != c.SceneObject && PhysicsWorld.HasHandler<T>(bodyObject);
    }

    private static Collision2D Record(Collider2D self, Collider2D other, Contact? contact)
    {
        ContactPoint2D[] points = [];
        if (contact is not null)
        {
            contact.GetWorldManifold(out AVector2 normal, out FixedArray2<AVector2> worldPoints);
            // The manifold's normal points from fixture A to fixture B; turn it to point from the other side to this one.
            Vector2 n = BodyLink2D.ToNumerics(normal) * (contact.FixtureA.Tag == self ? -1f : 1f);
            // worldPoints has two slots whatever the contact, and only the first PointCount of
            // them are valid.
            points = new ContactPoint2D[contact.Manifold.PointCount];
            for (int i = 0; i < points.Length; i++)
                points[i] = new ContactPoint2D(BodyLink2D.ToNumerics(worldPoints[i]), n, self, other);
        }
        // If this side moved at (2, 0) and the other at (-1, 0), the result is (-3, 0).
        Vector2 relative = VelocityOf(other) - VelocityOf(self);
        return new Collision2D(self, other, points, relative);
    }

    private static Vector2 VelocityOf(Collider2D c) => c.Link is { Owner: not null } l ? l.StepVelocity : Vector2.Zero;

    private static void Deliver<T>(Collider2D c, Action<T> call) where T : class
    {
        PhysicsWorld.DeliverTo(c.SceneObject, call);
        // Read after the first delivery, so a handler that disables the collider clears its link
        // and the body's object is not called. The comparison below keeps one object from being
        // called twice.
        SceneObject? bodyObject = c.Link?.Owner?.SceneObject;
        if (bodyObject is not null && bodyObject != c.SceneObject)
            PhysicsWorld.DeliverTo(bodyObject, call);
    }

    #endregion

    /// <summary>The first collider (in creation order) whose shape holds <paramref name="point"/>; triggers as the queries say.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        Sync();
        Collider2D? found = null;
        AVector2 p = BodyLink2D.ToAether(point);
        // A box of no size finds fixtures whose bounding boxes hold the point; TestPoint then
        // checks the real shape.
        var box = new nkast.Aether.Physics2D.Collision.AABB(p, p);
        _world.QueryAABB(fixture =>
        {
            if (fixture.Tag is Collider2D c && (layerMask & (1 << c.SceneObject.Layer)) != 0
                && (!c.IsTrigger || Physics2D.QueriesHitTriggers) && fixture.TestPoint(ref p)
                && (found is null || c.Order < found.Order))
                found = c;
            // True continues the query, which is needed because a later fixture may have a lower
            // Order.
            return true;
        }, ref box);
        return found;
    }

    public List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        var hits = new List<RaycastHit2D>();
        // A zero direction can't be normalized, and the negated test turns away NaN as well as
        // zero and negative distances.
        if (direction == Vector2.Zero || !(distance > 0))
            return hits;
        Sync();
        Vector2 dir = Vector2.Normalize(direction);
        // The underlying query needs an end point; an endless ray is cut at a long but finite length.
        float length = float.IsFinite(distance) ? distance : 1e6f;
        var best = new Dictionary<Collider2D, RaycastHit2D>();
        _world.RayCast((fixture, point, normal, fraction) =>
        {
            // Returning -1 makes Aether ignore this fixture and carry on with the ray at its full
            // length.
            if (fixture.Tag is not Collider2D c || (layerMask & (1 << c.SceneObject.Layer)) == 0
                || (c.IsTrigger && !Physics2D.QueriesHitTriggers))
                return -1f;
            float d = fraction * length;
            // A collider with several fixtures keeps its nearest hit: 5 and then 3 leaves 3.
            if (!best.TryGetValue(c, out RaycastHit2D old) || d < old.Distance)
                best[c] = new RaycastHit2D(c, BodyLink2D.ToNumerics(point), BodyLink2D.ToNumerics(normal), d, d / distance);
            return 1f; // keep going: every hit is wanted
        }, BodyLink2D.ToAether(origin), BodyLink2D.ToAether(origin + dir * length));
        hits.AddRange(best.Values);
        // Equal distances fall back to Order, since the dictionary promises no order of its own.
        hits.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider!.Order.CompareTo(b.Collider!.Order));
        return hits;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        // Set first, so Get returns null from here on and DropLink no longer touches the Aether
        // world.
        _disposed = true;
        foreach (BodyLink2D l in _links)
        {
            l.IsRemoved = true;
            // Clearing the links on both sides leaves bodies and colliders without references to
            // the dead world.
            if (l.Owner is { } rb)
                rb.Link = null;
            foreach (Collider2D c in l.Colliders)
            {
                c.Link = null;
                c.Fixtures.Clear();
            }
        }
        _links.Clear();
        _world.Clear();
    }

    void IFrameSystem.Shutdown() => Dispose();
}
