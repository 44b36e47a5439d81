/*
 * Casts one pointer ray through two boxes and compares QxPhysicsRaycaster's hits with those of the
 * engine's PhysicsRaycaster on the same camera. Positions and normals have to agree, while
 * distances become whole ten-thousandths and the sort layer comes from the object hit. The results
 * are added to a list that already holds an entry.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Physics;
using Engine.Rendering;
using QxPlugins;

namespace QxFrame.Tests;

public class QxPhysicsRaycasterTest : FrameworkTest
{
    [Fact]
    public void HitsKeepTenThousandthsOfTheirDistanceAndTheSortLayerOfTheirObject()
    {
        var es = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var camObject = new SceneObject("camera");
        camObject.Transform.Position = new Vector3(0, 0, -10);
        camObject.AddComponent<Camera>();
        QxPhysicsRaycaster raycaster = camObject.AddComponent<QxPhysicsRaycaster>();
        // Hit 1.23456789 past the near plane (0.3 in front of the camera), and a second box behind it.
        var front = new SceneObject("front");
        // The box is one unit deep, so the last half unit puts its front face, not its centre, at
        // the wanted distance.
        front.Transform.Position = new Vector3(0, 0, -10 + 0.3f + 1.23456789f + 0.5f);
        front.AddComponent<BoxCollider>();
        QxPhysicsSortLayer sort = front.AddComponent<QxPhysicsSortLayer>();
        (sort.sortingLayer, sort.sortingOrder) = (4, 9);
        var back = new SceneObject("back");
        back.Transform.Position = new Vector3(0, 0, 5);
        back.AddComponent<BoxCollider>();
        Step();

        var data = new PointerEventData(es) { Position = new Vector2(640, 360) };
        var plain = new List<RaycastResult>();
        raycaster.Enabled = false;
        PhysicsRaycaster reference = camObject.AddComponent<PhysicsRaycaster>();
        reference.Raycast(data, plain);
        // Stands for another raycaster's result: it has to stay first and unchanged, and it shifts
        // the index of each new hit by one.
        var earlier = new RaycastResult { SceneObject = es.SceneObject, Distance = 0.123f, Depth = 3 };
        var hits = new List<RaycastResult> { earlier };
        raycaster.Raycast(data, hits);

        Assert.Equal(3, hits.Count);
        Assert.Equal(earlier, hits[0]);
        Assert.Equal(["front", "back"], hits.Skip(1).Select(h => h.SceneObject!.Name));
        // The fraction is cut off, not rounded: 1.23456789 × 10000 is 12345.6789, which rounding
        // would make 12346.
        Assert.Equal(12345f, hits[1].Distance);
        Assert.Equal((4, 9), (hits[1].SortingLayer, hits[1].SortingOrder));
        Assert.Equal((0, 0), (hits[2].SortingLayer, hits[2].SortingOrder));
        for (int i = 0; i < 2; i++)
        {
            RaycastResult h = hits[i + 1], p = plain[i];
            Assert.Equal((float)(int)(p.Distance * 10000), h.Distance);
            Assert.Equal((p.WorldPosition, p.WorldNormal, p.ScreenPosition, p.Index + 1), (h.WorldPosition, h.WorldNormal, h.ScreenPosition, h.Index));
            Assert.Same(raycaster, h.Module);
        }
    }
}
