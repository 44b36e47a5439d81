using System.Numerics;
using Tests.Shared;

namespace Engine.Tests.Core;

public class TransformTest : HeadlessTest
{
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
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));

        parent.Transform.LocalPosition = new Vector3(0, 5, 0); // cached world placement must follow
        Near(new Vector3(2, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void SetParentKeepsWorldPlacementOrLocalValues()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5, 5, 5);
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
        a.SetSiblingIndex(2);
        Assert.Equal(["c", "b", "a"], parent.Select(t => t.SceneObject.Name));
        c.SetParent(null);
        c.SetParent(parent);
        Assert.Equal(2, c.GetSiblingIndex());

        var grand = new SceneObject("g").Transform;
        grand.SetParent(b);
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
        Assert.Same(child, SceneObject.Find("/Root/Child"));
        child.SetActive(false);
        Assert.Null(SceneObject.Find("Child"));
    }
}
