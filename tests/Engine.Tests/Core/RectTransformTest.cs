/*
 * Checks how a RectTransform derives its rectangle and position from anchors, pivot and offsets,
 * and how it behaves in the hierarchy. Rect builds an object with such a transform, and
 * Root800x600 gives the parent that the expected numbers are worked out from. Geometry is read
 * back straight after a property is set, while change reports are counted only after Step has run
 * a frame.
 */
using System.Numerics;
using Tests.Shared;

namespace Engine.Tests.Core;

public class RectTransformTest : HeadlessTest
{
    private static RectTransform Rect(string name, RectTransform? parent = null)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent(parent, false);
        return so.RectTransform!;
    }

    private static RectTransform Root800x600()
    {
        RectTransform root = Rect("root");
        root.SizeDelta = new Vector2(800, 600);
        return root;
    }

    // Parent 800×600 with its pivot in the centre, so its rect runs from (-400, -300) to (400, 300).
    [Theory]
    //          anchorMin   anchorMax   pivot      sizeDelta   anchoredPos | rect x, y, w, h        | local x, y
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, -50, -25, 100, 50, 0, 0)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100, 50, 10, 20, 0, 0, 100, 50, -390, -280)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -40, 0, 0, -390, -280, 780, 560, 0, 0)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 200, 100, -5, -5, -200, -100, 200, 100, 395, 295)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0, 30, 0, 10, -400, 0, 800, 30, 0, 10)]
    public void RectAndPositionFollowAnchorsPivotAndOffsets(
        float amx, float amy, float axx, float axy, float px, float py, float sdx, float sdy, float apx, float apy,
        float rx, float ry, float rw, float rh, float lx, float ly)
    {
        RectTransform root = Root800x600();
        RectTransform r = Rect("r", root);
        r.AnchorMin = new Vector2(amx, amy);
        r.AnchorMax = new Vector2(axx, axy);
        r.Pivot = new Vector2(px, py);
        r.SizeDelta = new Vector2(sdx, sdy);
        r.AnchoredPosition = new Vector2(apx, apy);

        // The size is the anchor span plus SizeDelta, and the rectangle is measured from the
        // pivot. In the stretched row, 800 - 20 = 780 wide and 600 - 40 = 560 high, so a centred
        // pivot puts the corner at (-390, -280).
        Assert.Equal(new Rect(rx, ry, rw, rh), r.Rect);
        // The position is measured from the parent's pivot. In the second row the anchor is the
        // parent's corner (-400, -300), and adding the anchored (10, 20) gives (-390, -280).
        Assert.Equal(new Vector3(lx, ly, 0), r.LocalPosition);
    }

    [Fact]
    public void OffsetsAreTheCornersAgainstTheAnchors()
    {
        RectTransform root = Root800x600();
        RectTransform r = Rect("r", root);
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.OffsetMin = new Vector2(10, 20);
        r.OffsetMax = new Vector2(-30, -40);
        // SizeDelta is OffsetMax minus OffsetMin: -30 - 10 = -40 and -40 - 20 = -60. The parent's
        // 800 by 600 therefore shrinks to 760 by 540. Reading both offsets back shows that setting
        // the second did not disturb the first.
        Assert.Equal(new Vector2(-40, -60), r.SizeDelta);
        Assert.Equal(new Rect(-380, -270, 760, 540), r.Rect);
        Assert.Equal(new Vector2(10, 20), r.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), r.OffsetMax);
    }

    [Fact]
    public void InsetAndSizeFromParentEdges()
    {
        RectTransform root = Root800x600();
        RectTransform r = Rect("r", root);
        // Left edge: -400 + 10 = -390, and 100 wide reaches -290. Top edge: 300 - 20 = 280, and 50
        // high goes down to 230. The second call must keep what the first set on the other axis.
        r.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 10, 100);
        r.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 20, 50);
        var corners = new Vector3[4];
        r.GetWorldCorners(corners);
        // Lower left, upper left, upper right, lower right.
        Assert.Equal(new Vector3(-390, 230, 0), corners[0]);
        Assert.Equal(new Vector3(-390, 280, 0), corners[1]);
        Assert.Equal(new Vector3(-290, 280, 0), corners[2]);
        Assert.Equal(new Vector3(-290, 230, 0), corners[3]);

        r.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        Assert.Equal(300, r.Rect.Width);
    }

    [Fact]
    public void ChildRectsFollowParentResize_AndRectChangesAreReportedOncePerChange()
    {
        RectTransform root = Root800x600();
        RectTransform child = Rect("child", root);
        child.StretchToParent();
        var watcher = child.SceneObject.AddComponent<SizeWatcher>();
        Step();
        // The first frame brings one report although nothing was resized after the watcher was
        // added, so the later counts start from 1.
        Assert.Equal(1, watcher.Changes);

        root.SizeDelta = new Vector2(400, 300);
        // Read before the next Step: the child's rectangle follows its parent at once, and only
        // the report waits for the frame.
        Assert.Equal(new Rect(-200, -150, 400, 300), child.Rect);
        Step();
        Assert.Equal(2, watcher.Changes);
        child.AnchoredPosition = new Vector2(5, 5); // moves, same size
        Step();
        Assert.Equal(2, watcher.Changes);
        // A new pivot keeps the size but moves the rectangle around it: graphics must build their quads again.
        child.Pivot = new Vector2(0, 0.5f);
        Step();
        Assert.Equal(3, watcher.Changes);
    }

    private sealed class SizeWatcher : Behaviour, IRectTransformDimensionsChangeHandler
    {
        public int Changes;
        public void OnRectTransformDimensionsChange() => Changes++;
    }

    [Fact]
    public void AddingARectTransformReplacesThePlainOneInPlace()
    {
        var parent = new SceneObject("p");
        var so = new SceneObject("so");
        var child = new SceneObject("c");
        so.Transform.SetParent(parent.Transform);
        child.Transform.SetParent(so.Transform);
        // Kept so that the replaced transform can be checked as destroyed after the swap.
        Transform old = so.Transform;

        RectTransform rt = so.AddComponent<RectTransform>();
        Assert.Same(rt, so.Transform);
        Assert.True(old.IsDestroyed);
        Assert.Same(parent.Transform, rt.Parent);
        // The parent's child slot and the child's parent link must both point to the new
        // transform, or the hierarchy would still lead to the destroyed one.
        Assert.Same(rt, parent.Transform.GetChild(0));
        Assert.Same(rt, child.Transform.Parent);
        // Adding a second time hands back the existing transform instead of replacing it again.
        Assert.Same(rt, so.AddComponent<RectTransform>());
    }
}
