/*
 * Tests PopLayout and PopManager without loading real content. Pops builds a manager over a bare
 * root, and Shown registers a layout whose content cannot load, so the tests can follow adding,
 * removing and disposing alone. A layout first gets its content through setContent and is then
 * shown; Dispose takes it out of the manager, and its object is gone after the next frame.
 */
using Engine;
using Engine.UI;

namespace QxFrame.Tests;

public class PopLayoutTest : FrameworkTest
{
    private static PopManager Pops(out Transform root)
    {
        root = new SceneObject("PopList", typeof(RectTransform)).Transform;
        var pops = new PopManager();
        pops.Initialize(root);
        return pops;
    }

    // A layout whose content cannot load stays registered, invisible, as a failed pop-up does when it is kept.
    private static PopLayout Shown(PopManager pops, bool blur = true)
    {
        // The flag must be set before setContent, because a failed load disposes the layout
        // otherwise and nothing would stay registered.
        var layout = new PopLayout(false, false) { DisposeWhenLoadedError = false, isBlurBackGround = blur };
        layout.setContent<UIPanel>(new PanelDescriptor("ui/dialog", "Confirm", "ConfirmLua"), pops);
        layout.show(pops);
        return layout;
    }

    [Fact]
    public void ALayoutLivesUnderTheRootHiddenUntilItsContentLoadsAndGoesWhenDisposed()
    {
        PopManager pops = Pops(out Transform root);
        var added = new List<PopLayout>();
        var removed = new List<PopLayout>();
        pops.NotifyAddPopLayout = added.Add;
        pops.NotifyRemovePopLayout = removed.Add;
        PopLayout layout = Shown(pops);
        SceneObject holder = layout.layoutObject!;
        Assert.Equal("[UIPanel] ", holder.Name);
        Assert.Same(root, holder.Transform.Parent);
        Assert.Equal(0, holder.GetComponent<CanvasGroup>()!.Alpha);
        // resName comes from the descriptor's name, and the layout's own name from its Lua name.
        Assert.Equal(("Confirm", "ConfirmLua"), (layout.resName, layout.Name));
        Assert.Same(layout, pops.GetTopPopLayout());
        Assert.Equal([layout], added);

        int disposed = 0;
        // Counts the runs of the callback, so that the second Dispose below can be seen to do
        // nothing.
        layout.DisposeCallback = () => disposed++;
        layout.Dispose();
        layout.Dispose();
        Step();
        Assert.Equal(1, disposed);
        Assert.True(holder.IsDestroyed);
        Assert.True(layout.contentPanel!.HasDisposed);
        Assert.Equal(0, pops.getPopCount());
        Assert.Equal([layout], removed); // a second dispose does nothing
        Assert.Contains(LogLines(), l => l.EndsWith("#: PopLayout[Confirm] dispose", StringComparison.Ordinal));
        Assert.Contains(LogLines(), l => l.EndsWith("#: PopLayout[Confirm] show", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedContentDisposesItsLayoutByDefault()
    {
        PopManager pops = Pops(out _);
        var layout = new PopLayout(true, false);
        // A null descriptor fails inside this call, so the layout is disposed before it is ever
        // shown. Showing it afterwards registers nothing.
        layout.setContent<UIPanel>(null, pops);
        Assert.True(layout.IsDisposed);
        layout.show(pops);
        Assert.Equal(0, pops.getPopCount());
    }

    [Fact]
    public void ClosingAllGoesOnPastADisposeThatThrows()
    {
        PopManager pops = Pops(out _);
        PopLayout bottom = Shown(pops);
        PopLayout broken = Shown(pops);
        PopLayout top = Shown(pops);
        // The layout that throws lies in the middle, so one layout is still left to close after
        // it, whichever end the closing starts from.
        broken.DisposeCallback = () => throw new InvalidOperationException("broken teardown");
        pops.RemoveAllDialog();
        // The layout whose callback throws still counts as disposed and leaves the manager.
        Assert.True(bottom.IsDisposed && broken.IsDisposed && top.IsDisposed);
        Assert.Equal(0, pops.getPopCount());
        new PopManager().RemoveAllDialog(); // an empty manager has nothing to close
    }
}
