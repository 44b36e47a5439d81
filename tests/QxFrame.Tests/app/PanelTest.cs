using Engine;
using Engine.UI;
using QxPlugins;

namespace QxFrame.Tests;

public class PanelTest : StageTestBase
{
    public class BoundPanel : UIPanel
    {
        [UIObject("Star")]
        public Image? Star { get; private set; }

        [UIObject("Star")]
        private SceneObject? StarObject { get; set; }

        public SceneObject? TheStarObject => StarObject;

        [UIObject("Star")]
        public Button? NotThere { get; set; }

        [UIObject("Missing")]
        public SceneObject? Kept { get; set; }

        public SceneObject? LoadedWith;

        public int SetUps;

        public override System.Collections.IEnumerator OnInit()
        {
            SetUps++;
            yield break;
        }
    }

    private static SceneObject Tree(string name, params SceneObject[] children)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        foreach (SceneObject c in children)
            c.Transform.SetParent(o.Transform, false);
        return o;
    }

    [Fact]
    public void FindingPrefersADirectChildOrPathThenTheFirstDepthFirst()
    {
        SceneObject direct = Tree("Target");
        SceneObject deepFirst = Tree("Target");
        SceneObject deepLater = Tree("Target");
        SceneObject root = Tree("root", Tree("a", Tree("b", deepFirst)), Tree("c", deepLater), direct);

        Assert.Same(direct.Transform, QxUIBehaviour.FindTransform(root.Transform, "Target"));
        direct.Transform.SetParent(null, false);
        Assert.Same(deepFirst.Transform, QxUIBehaviour.FindTransform(root.Transform, "Target"));
        Assert.Same(deepLater.Transform, QxUIBehaviour.FindTransform(root.Transform, "c/Target"));
        Assert.Null(QxUIBehaviour.FindTransform(root.Transform, "nothing"));
        Assert.Null(QxUIBehaviour.GetChildComponent<Image>(root.Transform, "Target"));
        Assert.Null(QxUIBehaviour.FindTransform(null, "Target"));
    }

    [Fact]
    public void UIObjectPropertiesAreBoundAgainstTheTemplateInstanceOrItsObjectList()
    {
        var panel = new SceneObject("panel", typeof(RectTransform)).AddComponent<BoundPanel>()!;
        SceneObject template = Tree("Dialog", Tree("Frame", Tree("Star")));
        template.Transform.Find("Frame/Star")!.SceneObject.AddComponent<Image>();
        SceneObject kept = Tree("kept");
        panel.Kept = kept;
        panel.AddLoadedNotify((p, go) => ((BoundPanel)p).LoadedWith = go);

        panel.OnPanelAssetLoaded(template, "Dialog", null);

        SceneObject instance = panel._PanelGO!;
        Assert.Same(panel.Transform, instance.Transform.Parent);
        Assert.Equal("[BoundPanel] ", panel.SceneObject.Name);
        Assert.NotNull(instance.GetComponent<SafeAreaRootAdapter>());
        Assert.Same(instance.Transform.Find("Frame/Star")!.SceneObject, panel.TheStarObject);
        Assert.Same(panel.TheStarObject!.GetComponent<Image>(), panel.Star);
        Assert.Null(panel.NotThere);
        Assert.Same(kept, panel.Kept);
        Assert.True(panel.Loaded);
        Assert.Same(instance, panel.LoadedWith);
        Assert.Equal(1, panel.SetUps);

        // A template with an object list is looked up in the list, not among the descendants.
        var listed = new SceneObject("Star");
        SceneObject withList = Tree("Listed", Tree("Star"));
        withList.AddComponent<GameObjectList>()!.GameObjectLst.Add(listed);
        var other = new SceneObject("other", typeof(RectTransform)).AddComponent<BoundPanel>()!;
        QxUIBehaviour.InitObjectProperty(other, withList);
        Assert.Same(listed, other.TheStarObject);
    }

    [Fact]
    public void APanelHiddenBeforeItsTemplateArrivesEndsItsSetUpHidden()
    {
        var panel = new SceneObject("panel", typeof(RectTransform)).AddComponent<BoundPanel>()!;
        panel.Hide();
        Assert.False(panel.VisiableOnLoaded);
        panel.OnPanelAssetLoaded(Tree("Dialog", Tree("Star")), "Dialog", null);
        Assert.True(panel.Loaded);
        Assert.False(panel.SceneObject.ActiveSelf);
        panel.Show();
        Assert.True(panel.SceneObject.ActiveSelf && panel._PanelGO!.ActiveSelf);
    }

    [Fact]
    public void ATemplateArrivingAfterItsPopUpWasDisposedIsIgnored()
    {
        var panel = new SceneObject("panel", typeof(RectTransform)).AddComponent<BoundPanel>()!;
        bool failed = false;
        panel.AddLoadedErrorNotify(() => failed = true);
        panel.HasDisposed = true;
        panel.OnPanelAssetLoaded(Tree("Dialog"), "Dialog", null);
        panel.OnPanelAssetLoaded(null, "Dialog", null);
        Assert.Null(panel._PanelGO);
        Assert.False(panel.Loaded || failed);
    }

    [Fact]
    public void APanelTurnsOnOnlyThePopEffectsItTurnedOff()
    {
        Tags.Register("PopEffectHide");
        SceneObject Effect(string name)
        {
            var e = new SceneObject(name) { Tag = "PopEffectHide" };
            return e;
        }
        SceneObject effectA = Effect("effect A"), effectB = Effect("effect B");
        var a = Tree("panel A", effectA).AddComponent<UIPanel>()!;
        var b = Tree("panel B", effectB).AddComponent<UIPanel>()!;

        a.Hide(); // no template yet: its own effects go off
        Assert.False(effectA.ActiveSelf);
        Assert.True(effectB.ActiveSelf);
        b.Hide();
        Assert.False(effectB.ActiveSelf);

        a.Show();
        Assert.True(effectA.ActiveSelf);
        Assert.False(effectB.ActiveSelf); // B's effect stays off while B is hidden
        b.Show();
        Assert.True(effectB.ActiveSelf);
    }
}
