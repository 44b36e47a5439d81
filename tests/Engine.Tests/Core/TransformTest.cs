/*
 * Checks how transforms combine position, turn, scale and hierarchy, and how sibling order,
 * activation and lookup follow that hierarchy. The early tests use small trees whose results can
 * be worked out by hand. The last one changes a random tree of plain and rectangle transforms and
 * compares the engine's cached values with Fresh, FreshRotation and FreshRect, which walk up to
 * the root again on each call. These helpers must keep step with the engine's layout arithmetic
 * and multiplication order, or the comparison means nothing.
 */
using System.Numerics;
using Tests.Shared;

namespace Engine.Tests.Core;

public class TransformTest : HeadlessTest
{
    /// <summary>
    /// Compares by straight-line distance, so eps limits the error of the whole vector and not of
    /// each axis. The default suits the hand-made cases; the random test passes a wider 1e-2.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPlacementComposesParentFirst()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // +Z turned 90° about Y points along +X (left-handed, +Z forward), scaled by 2.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        // The way back undoes the steps in reverse: (12, 0, 0) less the parent's position is (2,
        // 0, 0), turning back gives (0, 0, 2), and halving gives (0, 0, 1).
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));

        parent.Transform.LocalPosition = new Vector3(0, 5, 0); // cached world placement must follow
        Near(new Vector3(2, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void SetParentKeepsWorldPlacementOrLocalValues()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5, 5, 5);
        // The parent is turned as well as moved, so keeping a child's world placement means
        // changing both its local position and its local rotation.
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        var kept = new SceneObject("kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        Assert.True(Rotation.Angle(Quaternion.Identity, kept.Transform.Rotation) < 0.01f);

        var local = new SceneObject("local");
        local.Transform.LocalPosition = new Vector3(1, 0, 0);
        local.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Assert.Equal(new Vector3(1, 0, 0), local.Transform.LocalPosition);
        // The untouched local (1, 0, 0) is turned 90° about Z into (0, 1, 0) and then added to the
        // parent's (5, 5, 5).
        Near(new Vector3(5, 6, 5), local.Transform.Position);
    }

    [Fact]
    public void ChildrenAreOrderedAndReparentingAppendsLast()
    {
        var parent = new SceneObject("p").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        a.SetParent(parent);
        b.SetParent(parent);
        c.SetParent(parent);
        c.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], parent.Select(t => t.SceneObject.Name));
        // The index is the place the child ends up at, counted without its old slot: moving "a"
        // from 1 to 2 in c, a, b gives c, b, a.
        a.SetSiblingIndex(2);
        Assert.Equal(["c", "b", "a"], parent.Select(t => t.SceneObject.Name));
        // Detaching and attaching again loses the old first place; "c" goes behind "b" and "a",
        // hence index 2.
        c.SetParent(null);
        c.SetParent(parent);
        Assert.Equal(2, c.GetSiblingIndex());

        var grand = new SceneObject("g").Transform;
        grand.SetParent(b);
        // Find takes a path relative to the transform. A bare name matches direct children only,
        // so the grandchild "g" is not found without its "b/" prefix.
        Assert.Same(grand, parent.Find("b/g"));
        Assert.Null(parent.Find("g"));
        Assert.Same(parent, grand.Root);
    }

    [Fact]
    public void ParentingIntoOwnTreeIsRefused()
    {
        using var log = new LogCapture();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // "b" is already below "a", so this would close a loop and any walk up to the root would
        // never end. The call logs one error and leaves "a" without a parent.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Single(log.OfType(LogType.Error));
    }

    [Fact]
    public void ActivationFollowsTheNewParent()
    {
        var inactive = new SceneObject("inactive");
        inactive.SetActive(false);
        var so = new SceneObject("so");
        // The object's own active flag is never changed here; only the state inherited from the
        // parent differs, so it becomes active again as soon as it is detached.
        so.Transform.SetParent(inactive.Transform);
        Assert.False(so.ActiveInHierarchy);
        so.Transform.SetParent(null);
        Assert.True(so.ActiveInHierarchy);
    }

    [Fact]
    public void FindByNameAndPathSeesActiveObjectsOnly()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        Assert.Same(child, SceneObject.Find("Child"));
        // A leading slash starts the path at a root object, while the bare name above finds the
        // child at its depth in the tree.
        Assert.Same(child, SceneObject.Find("/Root/Child"));
        child.SetActive(false);
        Assert.Null(SceneObject.Find("Child"));
    }

    /// <summary>
    /// Cached world matrices and rectangles against ones worked out from scratch, after random moves, resizes, anchor
    /// changes, turns, re-parenting and sibling moves, with only some placements (positions, turns, inverse placements)
    /// read in between (so caches are stale in every pattern when the next change comes).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void CachedPlacementsAlwaysMatchAFreshComputation(int seed)
    {
        // A fixed seed repeats the same tree and the same changes, so a failing case can be run
        // again.
        var random = new Random(seed);
        // Gives a value from -range up to, but not including, range.
        float R(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        var root = new SceneObject("root", typeof(RectTransform));
        var nodes = new List<Transform> { root.Transform };
        for (int i = 0; i < 40; i++)
        {
            // Every fifth node is a plain transform, 8 of the 40. They can land between
            // rectangles, where a child rectangle has no parent rectangle to measure against.
            var so = i % 5 == 4 ? new SceneObject("plain" + i) : new SceneObject("rect" + i, typeof(RectTransform));
            // The parent is picked from nodes already in the list, before this one is added, so
            // the tree stays a single one under the root and cannot loop.
            so.Transform.SetParent(nodes[random.Next(nodes.Count)], false);
            nodes.Add(so.Transform);
        }
        for (int step = 0; step < 600; step++)
        {
            Transform t = nodes[random.Next(nodes.Count)];
            // A case whose guard fails falls to the default and moves the object instead, for
            // example a resize drawn for a plain transform.
            switch (random.Next(7))
            {
                case 0 when t is RectTransform rt:
                    rt.AnchoredPosition = new Vector2(R(50), R(50));
                    break;
                case 1 when t is RectTransform rt:
                    rt.SizeDelta = new Vector2(R(100), R(100));
                    break;
                case 2 when t is RectTransform rt:
                    rt.AnchorMin = new Vector2(random.NextSingle(), random.NextSingle());
                    // The maximum is the minimum plus up to 0.5 on each axis, so the anchors never
                    // cross, though the maximum may go beyond 1.
                    rt.AnchorMax = rt.AnchorMin + new Vector2(random.NextSingle(), random.NextSingle()) * 0.5f;
                    break;
                case 3:
                    t.LocalEulerAngles = new Vector3(0, 0, R(180));
                    // The scale stays between 0.5 and 1.5 and never reaches zero, which keeps the
                    // matrices invertible for the check below.
                    t.LocalScale = new Vector3(1 + R(0.5f), 1 + R(0.5f), 1);
                    break;
                case 4 when t != root.Transform:
                    Transform parent = nodes[random.Next(nodes.Count)];
                    // A parent from inside t's own tree is passed over, because SetParent would
                    // refuse it and log an error. Such a step changes nothing.
                    if (!parent.IsChildOf(t))
                        t.SetParent(parent, random.Next(2) == 0);
                    break;
                case 5 when t.Parent is not null:
                    // The parent has at least t itself as a child, so the range is not empty and
                    // the index is a valid one.
                    t.SetSiblingIndex(random.Next(t.Parent.ChildCount));
                    break;
                default:
                    t.LocalPosition = new Vector3(R(50), R(50), R(5));
                    break;
            }
            // Read a few placements, leaving the rest stale.
            for (int k = 0; k < 4; k++)
            {
                // Four reads among 41 nodes refresh only some caches. A change that fails to mark
                // a descendant as stale shows up when that node is read later.
                Transform read = nodes[random.Next(nodes.Count)];
                Near(Fresh(read).Translation, read.Position, 1e-2f);
                // The world turn and the inverse placement are kept with the world matrix.
                Assert.Equal(FreshRotation(read), read.Rotation);
                var probe = new Vector3(R(50), R(50), 0);
                Assert.True(Matrix4x4.Invert(Fresh(read), out Matrix4x4 inverse));
                Near(Vector3.Transform(probe, inverse), read.InverseTransformPoint(probe), 1e-2f);
                if (read is RectTransform rr)
                    Assert.Equal(FreshRect(rr), rr.Rect);
            }
        }
    }

    // The same arithmetic as the engine's, from the stored values alone, every time.
    private static Rect FreshRect(RectTransform rt)
    {
        // Under a plain parent or none, the parent rectangle is zero, so the anchors add nothing
        // and the size is just SizeDelta.
        Rect parentRect = rt.Parent is RectTransform p ? FreshRect(p) : default;
        // For a parent spanning -50 to 50, anchors 0.25 and 0.75 fall at -25 and 25. With a
        // SizeDelta of 10 the width is 50 + 10 = 60.
        Vector2 min = parentRect.Position + rt.AnchorMin * parentRect.Size, max = parentRect.Position + rt.AnchorMax * parentRect.Size;
        Vector2 size = max - min + rt.SizeDelta;
        // The rectangle is in its own space with the pivot at the origin: a width of 60 and a
        // pivot of 0.5 start at -30.
        return new Rect(-rt.Pivot * size, size);
    }

    /// <summary>
    /// The parent's turn stands on the left, because a quaternion product applies its right-hand
    /// side first. The result is compared exactly, so even a different grouping of the products
    /// could fail through rounding.
    /// </summary>
    private static Quaternion FreshRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : FreshRotation(t.Parent) * t.LocalRotation;

    private static Matrix4x4 Fresh(Transform t)
    {
        Vector3 local;
        if (t is RectTransform rt)
        {
            Rect parentRect = rt.Parent is RectTransform p ? FreshRect(p) : default;
            Vector2 min = parentRect.Position + rt.AnchorMin * parentRect.Size, max = parentRect.Position + rt.AnchorMax * parentRect.Size;
            // The pivot's share of the way between the anchors, plus the anchored offset, gives
            // the position in the parent's space. Depth takes no part in anchoring and is passed
            // through.
            local = new Vector3(min + (max - min) * rt.Pivot + rt.AnchoredPosition, rt.AnchoredPosition3D.Z);
        }
        else
        {
            local = t.LocalPosition;
        }
        // System.Numerics multiplies row vectors from the left, so factors apply in reading order:
        // scale, turn, move, and then the parent's matrix on the right.
        Matrix4x4 m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(local);
        return t.Parent is null ? m : m * Fresh(t.Parent);
    }
}
