/*
 * Builds a debug panel and a small scene by hand, then works the scene profiler through its
 * toggles and buttons as a user would. The constructor makes the window and row templates, hands
 * them to a ProfilerTreeItem, and adds the objects the tree will list. Switching _toggle on makes
 * the window, which the tests reach through the static ProfilerTreeItem.tree. Rows and Row read
 * the tree back from the scroll content, and a Step usually has to follow a switch before the rows
 * are read.
 */
using Engine;
using Engine.UI;
using QxFrame.Extensions.GameDebug;
using static QxFrame.Tests.DebugFixtures;

namespace QxFrame.Tests;

/// <summary>The scene profiler: its window from the panel's toggle, the tree of rows and the counting node items.</summary>
public class ProfilerTreeTest : FrameworkTest
{
    private readonly Canvas _panel;
    private readonly Toggle _toggle;

    public ProfilerTreeTest()
    {
        // The window is held in a static field, so one left by an earlier test would be picked up
        // here; Dispose clears it again for the same reason.
        ProfilerTreeItem.tree = null;
        SceneObject panel = Ui("DebugCanvas");
        // This moves the panel out of the active scene, which is why its own objects do not appear
        // among the root rows.
        EngineObject.DontDestroyOnLoad(panel);
        _panel = panel.AddComponent<Canvas>();
        SceneObject templates = Ui("templates", panel.Transform);

        // The window: a tree whose rows carry an object counter.
        SceneObject window = Ui("window", templates.Transform);
        ProfilerScenePanel scenePanel = window.AddComponent<ProfilerScenePanel>();
        scenePanel.btn_reset = Button("reset", window.Transform);
        SceneObject content = Ui("content", window.Transform);
        ScrollRect scroll = window.AddComponent<ScrollRect>();
        scroll.Content = (RectTransform)content.Transform;
        SceneObject tree = Ui("tree", window.Transform);
        scenePanel.tree = tree.AddComponent<ProfilerSceneTree>();
        scenePanel.tree.scrollRect = scroll;
        SceneObject items = Ui("items", window.Transform);
        scenePanel.builtinItems = items.AddComponent<BuiltinItems>();
        SceneObject counterObject = Ui("counter", items.Transform);
        TreeItemGameObjectSt counter = counterObject.AddComponent<TreeItemGameObjectSt>();
        counter.tog = Toggle("tog", counterObject.Transform);
        counter.info = Label(counterObject.Transform, "objects");

        SceneObject row = Ui("row", templates.Transform);
        row.AddComponent<Image>();
        ProfilerTreeNode node = row.AddComponent<ProfilerTreeNode>();
        node.tog_children = Toggle("expand", row.Transform);
        node.tog_active = Toggle("active", row.Transform);
        node.txt_name = Label(row.Transform);
        node.panel_container = Ui("items", row.Transform).Transform;
        scenePanel.tree.nodePrefab = node;
        // The templates are switched off once they are wired, so they stay hidden and only copies
        // of them show.
        templates.SetActive(false);

        ProfilerTreeItem item = Ui("item", panel.Transform).AddComponent<ProfilerTreeItem>();
        item.tog_tree = _toggle = Toggle("tog", item.Transform, "tree");
        item.treePrefab = scenePanel;

        // The scene becomes A with children B and C, B1 under B, and D as a second root: five
        // objects, two of them roots.
        SceneObject a = new("A");
        foreach (string name in new[] { "B", "C" })
            new SceneObject(name).Transform.SetParent(a.Transform, false);
        new SceneObject("B1").Transform.SetParent(a.Transform.GetChild(0), false);
        new SceneObject("D");
        Step();
    }

    public override void Dispose()
    {
        ProfilerTreeItem.tree = null;
        base.Dispose();
    }

    private ProfilerSceneTree Tree => ProfilerTreeItem.tree!.tree!;

    /// <summary>
    /// Lists the rows in sibling order, indented by one space per depth, so a single comparison
    /// checks names, nesting and order. Children of the content without a live ProfilerTreeNode are
    /// passed over.
    /// </summary>
    private string[] Rows()
    {
        Transform content = Tree.scrollRect!.Content!;
        return Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).GetComponent<ProfilerTreeNode>()!)
            .Where(EngineObject.IsAlive).Select(r => new string(' ', r.depth) + r.txt_name!.Value).ToArray();
    }

    /// <summary>
    /// Looks the row up afresh on each call, because folding and resetting change which rows exist;
    /// First throws when no row shows that object.
    /// </summary>
    private ProfilerTreeNode Row(string name) => Tree.scrollRect!.Content!.GetComponentsInChildren<ProfilerTreeNode>()
        .First(r => r.node?.SceneObject.Name == name);

    [Fact]
    public void TheToggleMakesOneWindowWhoseRowsExpandIntoTheirChildrenInOrder()
    {
        _toggle.IsOn = true;
        Step();
        ProfilerScenePanel window = ProfilerTreeItem.tree!;
        Assert.Same(_panel.Transform, window.Transform.Parent);
        Assert.Equal(0, window.Transform.GetSiblingIndex()); // beneath the panel's other content
        Assert.Equal(["A", "D"], Rows()); // the panel itself lives outside the active scene

        Row("A").tog_children!.IsOn = true;
        Step();
        Row("B").tog_children!.IsOn = true;
        Step();
        Assert.Equal(["A", " B", "  B1", " C", "D"], Rows());
        Row("B1").tog_children!.IsOn = true; // no children: an empty list
        Assert.Empty(Row("B1").children!);

        // B is still expanded at this point, so folding A has to take away B1, two levels down, as
        // well as B and C.
        Row("A").tog_children!.IsOn = false;
        Step();
        Assert.Equal(["A", "D"], Rows());

        // Switching off only hides the window; the same instance must come back when the toggle is
        // switched on again.
        _toggle.IsOn = false;
        Assert.False(window.SceneObject.ActiveSelf);
        _toggle.IsOn = true;
        Assert.Same(window, ProfilerTreeItem.tree);
    }

    [Fact]
    public void RowsSwitchTheirObjectsTintGreyUnderAnInactiveAncestorAndCarryCounters()
    {
        _toggle.IsOn = true;
        Step();
        Row("A").tog_children!.IsOn = true;
        Step();
        ProfilerTreeNode b = Row("B");
        Row("A").tog_active!.IsOn = false;
        Step();
        Assert.False(b.node!.SceneObject.ActiveInHierarchy);
        // B's own switch was not touched, so its toggle stays on while the grey tint reports the
        // inactive ancestor A.
        Assert.True(b.tog_active!.IsOn);
        Assert.Equal(ProfilerTreeNode.inactiveColor, b.background!.Color);
        Row("A").tog_active!.IsOn = true;
        Step();
        Assert.Equal(b.activeColor, b.background.Color);

        TreeItemGameObjectSt counter = Row("A").panel_container!.GetComponentInChildren<TreeItemGameObjectSt>()!;
        Assert.Same(Row("A"), counter._node);
        counter.tog!.IsOn = true;
        Step();
        // The count covers A itself and its descendants B, B1 and C, which makes 4.
        Assert.Equal("objects\n4", counter.info!.Value);
        var extra = new SceneObject("extra");
        extra.Transform.SetParent(Row("A").node, false);
        Step();
        EngineObject.Destroy(extra);
        // The object count in the scene is back to 4 after these frames, yet the counter must show
        // 5 because it saw the extra object.
        Step(2);
        Assert.Equal("objects\n5", counter.info.Value); // objects seen since switch-on stay counted
        counter.tog.IsOn = false;
        Assert.Equal("objects", counter.info.Value);

        // A reset makes rows for new roots, folded.
        new SceneObject("E");
        Tree.panel!.btn_reset!.OnClick.Invoke();
        Step();
        Assert.Equal(["A", "D", "E"], Rows());
    }
}
