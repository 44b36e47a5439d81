/*
 * Checks how a CCNode passes its position, rotation, scale, visibility, alpha and colour on to the
 * scene object bound with CombineGameObject. The node keeps its own stored values, with separate
 * 2D and 3D sets, and writes them through to the object's transform, canvas group or canvas
 * renderers. Many cases change the object behind the node's back, by destroying, replacing or
 * reactivating parts of it, to show that the node does not work from stale references. The last
 * two tests run whole engine frames instead of calling setters.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public class TargetObjectTest : ActionTest
{
    /// <summary>
    /// Compares by distance because angles and parented positions go through float conversions that
    /// do not come back exact.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void AnUnboundNodeOnlyStoresItsValues()
    {
        var node = new CCNode();
        // A node that was never bound holds plain zero defaults, so it reads as hidden and with
        // scale 0 until it is bound.
        Assert.False(node.Visible);
        Assert.Equal(0f, node.ScaleX);

        node.Position = new CCPoint(3, 4);
        node.Visible = true;
        // With no object there is nothing to fade, and the call must pass silently.
        node.NotifyAlpha(0.5f);

        Assert.Equal(new CCPoint(3, 4), node.Position);
        Assert.Null(node.sceneTransform);
    }

    [Fact]
    public void BindingLoadsTheObjectsTransformAndActiveStateAndKeepsTheSkew()
    {
        var go = new SceneObject("obj");
        go.Transform.LocalPosition = new Vector3(3, 4, 5);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        // Set before binding, because binding overwrites the other values from the object but must
        // leave skew alone.
        var node = new CCNode { SkewX = 10 };

        node.CombineGameObject(go);

        Assert.Equal((new CCPoint(3, 4), new Vector3(3, 4, 5), 2f, true), (node.Position, node.Position3D, node.Scale, node.Visible));
        Assert.Equal(30f, node.RotationZ, 3);
        Assert.Equal(10f, node.SkewX);
        Assert.Same(go.Transform, node.sceneTransform);

        // Unbinding resets to neutral values, visible and scale 1, which differ from the zeros of
        // a new node. Skew survives this too.
        node.CombineGameObject(null);
        Assert.Equal((true, 1f, 1f, 0f, CCPoint.Zero, Vector3.Zero, 10f),
            (node.Visible, node.ScaleX, node.ScaleZ3D, node.RotationX, node.Position, node.Position3D, node.SkewX));
    }

    [Fact]
    public void PositionsReachTheTransformAndThe2DAnd3DValuesAreHeldApart()
    {
        CCNode node = Bound(new CCNode(), 3, 4, 5);
        Transform t = node.sceneTransform!;

        // The 2D setter replaces x and y and keeps the transform's z of 5. Position3D still
        // reports what was loaded at binding.
        node.Position = new CCPoint(7, 8);
        Assert.Equal(new Vector3(7, 8, 5), t.LocalPosition);
        Assert.Equal(new Vector3(3, 4, 5), node.Position3D);

        node.Position3D = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
        // The x comes from the stored 2D position, so it jumps back from 1 to 7, while z keeps the
        // 3 that the 3D setter wrote to the transform.
        node.PositionY = 9;
        Assert.Equal(new Vector3(7, 9, 3), t.LocalPosition);
        node.GetPosition(out float x, out float y);
        Assert.Equal((7f, 9f), (x, y));
    }

    [Fact]
    public void RotationsReachTheLocalEulerAnglesAndThe2DRotationIsTheInPlaneTurn()
    {
        CCNode node = Bound(new CCNode());
        Transform t = node.sceneTransform!;

        node.RotationX = 20;
        // Changes the z angle alone; the 20 degrees around x set just before must remain.
        node.Rotation = 30;
        Near(new Vector3(20, 0, 30), t.LocalEulerAngles);
        Assert.Equal(30f, node.Rotation);

        node.RotationY = 45;
        Near(new Vector3(20, 45, 30), t.LocalEulerAngles);
        node.SetRotation(new Vector3(10, 20, 40));
        Near(new Vector3(10, 20, 40), t.LocalEulerAngles);
        Assert.Equal((10f, 20f, 40f), (node.RotationX, node.RotationY, node.RotationZ));
    }

    [Fact]
    public void TheScalesReachTheTransformEachFromItsOwnStoredFactors()
    {
        var go = new SceneObject("obj");
        go.Transform.LocalScale = new Vector3(1, 1, 3);
        var node = new CCNode();
        node.CombineGameObject(go);

        // The 2D scale covers x and y, so the object's z factor of 3 stays.
        node.Scale = 2;
        Assert.Equal(new Vector3(2, 2, 3), go.Transform.LocalScale);
        node.ScaleZ3D = 4;
        Assert.Equal(new Vector3(1, 1, 4), go.Transform.LocalScale); // built from the 3D factors
        // The stored 2D x factor of 2 comes back here, combined with the new y and the z of 4 now
        // on the transform.
        node.ScaleY = 5;
        Assert.Equal(new Vector3(2, 5, 4), go.Transform.LocalScale);
    }

    [Fact]
    public void SkewIsStoredOnly()
    {
        CCNode node = Bound(new CCNode(), 1, 2, 3);
        // The world matrix is captured first, so that an effect of skew on any part of the
        // transform would show up.
        Matrix4x4 before = node.sceneTransform!.LocalToWorldMatrix;
        node.SkewX = 10;
        node.SkewY = 20;
        Assert.Equal((10f, 20f), (node.SkewX, node.SkewY));
        Assert.Equal(before, node.sceneTransform.LocalToWorldMatrix);
    }

    [Fact]
    public void VisibilitySetsTheObjectsOwnActiveFlag()
    {
        CCNode node = Bound(new CCNode());
        SceneObject go = node.sceneObject!;

        node.Visible = false;
        Assert.False(go.ActiveSelf);
        // The object is switched on directly, so the node's stored false no longer matches it. The
        // setter has to compare with the object, or it would skip the second write.
        go.SetActive(true);
        node.Visible = false; // differs from the object again: set again
        Assert.False(go.ActiveSelf);
        node.Visible = true;
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void AlphaGoesToTheObjectsCanvasGroupAddedWhenMissing()
    {
        CCNodeRGBA node = Bound(new CCNodeRGBA());
        SceneObject root = node.sceneObject!;

        node.NotifyAlpha(0.5f);
        CanvasGroup group = root.GetComponent<CanvasGroup>()!;
        Assert.Equal(0.5f, group.Alpha);
        // Opacity is a byte and the group's alpha a fraction: 128 / 255 = 0.50196.
        node.Opacity = 128;

        Assert.Single(root.GetComponents<CanvasGroup>()); // reused
        Assert.Equal(0.501960814f, group.Alpha);

        // The group the node used is gone, so the next opacity change has to add a new one instead
        // of writing to the destroyed one.
        EngineObject.DestroyImmediate(group);
        node.Opacity = 64;
        CanvasGroup fresh = Assert.Single(root.GetComponents<CanvasGroup>());
        Assert.Equal(64 / 255f, fresh.Alpha);
        var elsewhere = new SceneObject("elsewhere");
        // After rebinding, the group remembered from the first object must be let go, or the fade
        // would reach the wrong object.
        node.CombineGameObject(elsewhere);
        node.Opacity = 255;
        Assert.Equal(64 / 255f, fresh.Alpha); // a rebound node fades its new object
        Assert.Equal(1f, elsewhere.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void TintColoursTheCanvasRenderersOfTheObjectAndItsActiveDescendants()
    {
        CCNodeRGBA node = Bound(new CCNodeRGBA());
        SceneObject root = node.sceneObject!;
        CanvasRenderer own = root.AddComponent<CanvasRenderer>();
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        CanvasRenderer active = child.AddComponent<CanvasRenderer>();
        var off = new SceneObject("off");
        off.Transform.SetParent(root.Transform, false);
        CanvasRenderer inactive = off.AddComponent<CanvasRenderer>();
        // An inactive child is passed over by the tint, so its renderer stays white.
        off.SetActive(false);
        // A partial alpha set beforehand makes it visible that tinting writes the whole colour,
        // alpha included.
        own.SetColor(new Color(0, 0, 0, 0.25f));

        node.Color = new CCColor3B(255, 128, 0);

        Assert.Equal(new Color(1, 0.5019608f, 0, 1), own.GetColor()); // the renderer's alpha is replaced
        Assert.Equal(new Color(1, 0.5019608f, 0, 1), active.GetColor());
        Assert.Equal(Color.White, inactive.GetColor());
        Assert.Equal((new CCColor3B(255, 128, 0), (byte)255), (node.DisplayedColor, node.DisplayedOpacity));
    }

    [Fact]
    public void AMoveAfterTheObjectGainedAUiRectangleReachesTheRectangle()
    {
        CCNode node = Bound(new CCNode(), 1, 2, 0);
        node.Position = new CCPoint(3, 4); // the plain transform is in use
        SceneObject go = node.sceneObject!;
        // The engine swaps the transform for the new rectangle, so the reference the node used for
        // the previous move is outdated and must be fetched again.
        RectTransform rect = go.AddComponent<RectTransform>(); // replaces the transform
        node.Position = new CCPoint(7, 8);
        Assert.Same(rect, node.sceneTransform);
        Near(new Vector3(7, 8, 0), rect.LocalPosition);
    }

    [Fact]
    public void ADestroyedObjectIsNoLongerTouched()
    {
        CCNodeRGBA node = Bound(new CCNodeRGBA(), 1, 1, 1);
        SceneObject go = node.sceneObject!;
        node.Position = new CCPoint(2, 2);
        // From here on the setters must update the node's stored values without touching the
        // object. sceneTransform turns null, while sceneObject still returns the reference to the
        // destroyed object.
        EngineObject.DestroyImmediate(go);

        node.Position = new CCPoint(5, 5);
        node.Visible = false;
        node.Opacity = 10;
        node.Color = new CCColor3B(1, 2, 3);

        Assert.Null(node.sceneTransform);
        Assert.Same(go, node.sceneObject);
        Assert.Equal(new CCPoint(5, 5), node.Position);
    }

    [Fact]
    public void ActionsRunInEngineFramesMoveTheSceneObjectAndFadeAndTintItsImage()
    {
        // The driver makes engine frames advance the action manager, which the other tests here do
        // not need.
        AddDriver();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var imageObject = new SceneObject("image");
        imageObject.AddComponent<RectTransform>().SetParent(canvas.Transform, false);
        imageObject.Transform.LocalPosition = new Vector3(0, 0, 2);
        Image image = imageObject.AddComponent<Image>();
        var node = new CCNodeRGBA();
        node.CombineGameObject(imageObject);
        // The five actions run side by side for one second each, so they end together and the node
        // has none left.
        node.RunAction(new CCSpawn(new CCMoveTo(1f, new CCPoint(30, 60)), new CCScaleTo(1f, 3f), new CCRotateBy(1f, 90f),
            new CCFadeTo(1f, 0), new CCTintTo(1f, 0, 0, 255)));

        Step(1, 0.1f); // the first step only starts the clock
        Step(10, 0.1f);

        Transform t = node.sceneTransform!;
        Near(new Vector3(30, 60, 2), t.LocalPosition);
        Near(new Vector3(3, 3, 1), t.LocalScale);
        Near(new Vector3(0, 0, 90), t.LocalEulerAngles);
        CanvasRenderer renderer = image.GetComponent<CanvasRenderer>()!;
        // The tint lands in the renderer's own colour with alpha 1, while the fade goes to the
        // canvas group and arrives as inherited alpha. The two therefore do not overwrite each
        // other.
        Assert.Equal(new Color(0, 0, 1, 1), renderer.GetColor());
        Assert.Equal(0f, renderer.GetInheritedAlpha()); // the canvas applied the group's alpha
        Assert.Equal(0, node.NumberOfRunningActions());
    }

    [Fact]
    public void TestAlphaFadesTheCanvasRenderersOfItsSubtreeEachFrame()
    {
        var go = new SceneObject("faded");
        CanvasRenderer own = go.AddComponent<CanvasRenderer>();
        var child = new SceneObject("child");
        child.Transform.SetParent(go.Transform, false);
        CanvasRenderer below = child.AddComponent<CanvasRenderer>();
        go.AddComponent<TestAlpha>();

        Step(2);

        // Each frame multiplies the alpha by 0.99, giving 0.9801 after two. The child has the same
        // value, so the factor is applied once per renderer and does not build up with depth.
        Assert.Equal(0.99f * 0.99f, own.GetAlpha(), 6);
        Assert.Equal(0.99f * 0.99f, below.GetAlpha(), 6);
    }
}
