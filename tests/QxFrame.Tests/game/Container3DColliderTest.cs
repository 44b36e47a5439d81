/*
 * Checks that the marker looks for a collider only on its own object: the parent's sphere is
 * ignored, and a box added after a null result is found by the next call.
 */
using Engine;
using Engine.Physics;

namespace QxFrame.Tests;

public class Container3DColliderTest : FrameworkTest
{
    [Fact]
    public void TheMarkerGivesTheColliderOnItsOwnObjectOnly()
    {
        var parent = new SceneObject("parent");
        parent.AddComponent<SphereCollider>();
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        Container3DCollider marker = child.AddComponent<Container3DCollider>();
        Assert.Null(marker.GetCollider());
        BoxCollider box = child.AddComponent<BoxCollider>();
        Assert.Same(box, marker.GetCollider());
    }
}
