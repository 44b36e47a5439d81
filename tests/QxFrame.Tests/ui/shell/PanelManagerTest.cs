/*
 * Checks how PanelManager creates panels under its UI root. AddPanel makes an object with the
 * panel component and stretches it over the root, while ShowScreenPanel keeps one current screen
 * at the bottom and replaces the one before. Descriptors here point at content that isn't needed:
 * the tests look at the objects, their order and the failure callback, not at loaded prefabs.
 */
using Engine;

namespace QxFrame.Tests;

public class PanelManagerTest : FrameworkTest
{
    /// <summary>
    /// Initialize must run before a panel is added, as it gives the manager the root that panels
    /// are parented to.
    /// </summary>
    private static (PanelManager Manager, RectTransform Root) Manager()
    {
        var root = new SceneObject("UIList", typeof(RectTransform));
        var manager = new PanelManager();
        manager.Initialize(root.Transform);
        return (manager, root.RectTransform!);
    }

    [Fact]
    public void APanelGetsAnObjectOfItsOwnStretchedOverTheRoot()
    {
        (PanelManager manager, RectTransform root) = Manager();
        Assert.Same(root, manager.UIRoot);
        UIPanel panel = manager.AddPanel<UIPanel>(new PanelDescriptor("UI/Shop", "ShopPanel", null), null)!;
        var rect = Assert.IsType<RectTransform>(panel.Transform);
        Assert.Same(root, rect.Parent);
        // Anchors from (0, 0) to (1, 1) with zero offsets make the panel fill the root and follow
        // its size.
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (rect.AnchorMin, rect.AnchorMax));
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero), (rect.OffsetMin, rect.OffsetMax));
        Assert.Equal("ShopPanel", panel.resName);

        // Without a descriptor the object is named after the panel type, and the load fails at once.
        bool failed = false;
        var given = new SceneObject("given", typeof(RectTransform));
        UIScreen existing = given.AddComponent<UIScreen>()!;
        // The object already carries a UIScreen, which is reused instead of a second one being
        // added. The failure callback has run by the time ShowPanel returns.
        Assert.Same(existing, PanelManager.ShowPanel<UIScreen>(null, given, null, () => failed = true));
        Assert.True(failed);
        Assert.Single(given.GetComponents<UIScreen>());
        Assert.Equal("UIScreen", manager.AddPanel<UIScreen>(null, null)!.SceneObject.Name);
    }

    [Fact]
    public void AScreenPanelReplacesTheLastAndLiesBelowTheOtherPanels()
    {
        (PanelManager manager, RectTransform root) = Manager();
        UIPanel first = manager.AddPanel<UIPanel>(new PanelDescriptor("ui", "Top", null), null)!;
        UIScreen screen1 = manager.ShowScreenPanel<UIScreen>(new PanelDescriptor("ui", "Lobby", null))!;
        Assert.Same(screen1, manager.currentScreenPanel);
        // The screen takes sibling index 0 although "Top" was added earlier, so it is drawn
        // beneath that panel.
        Assert.Equal(0, screen1.Transform.GetSiblingIndex());

        UIScreen screen2 = manager.ShowScreenPanel<UIScreen>(new PanelDescriptor("ui", "Table", null))!;
        // The replaced screen is checked for destruction only after a frame has passed.
        Step();
        Assert.True(screen1.IsDestroyed);
        Assert.Same(screen2, manager.currentScreenPanel);
        Assert.Equal(0, screen2.Transform.GetSiblingIndex());
        Assert.Equal(1, first.Transform.GetSiblingIndex());

        screen2.Close(); // a screen panel is never closed this way
        Step();
        Assert.False(screen2.IsDestroyed);
    }

    [Fact]
    public void ADescriptorLowerCasesItsPath()
    {
        var desc = new PanelDescriptor("Prefab/UI/Shop", "ShopPanel", "ShopLua");
        Assert.Equal(("prefab/ui/shop", "ShopPanel", "ShopLua"), (desc.Path, desc.Name, desc.LuaName));
        // A null path stays null instead of failing when it is lower-cased.
        Assert.Null(new PanelDescriptor(null, "x", null).Path);
    }
}
