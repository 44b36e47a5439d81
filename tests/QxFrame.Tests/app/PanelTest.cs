/*
 * Exercises UIPanel from the arrival of its template to the release of its assets: finding
 * children, binding UIObject properties, hiding at awkward moments, handing models to binders and
 * waiting for loads. The earlier tests pass trees made by Tree straight to OnPanelAssetLoaded, so
 * the set-up is over when that call returns. The later ones go through PanelManager and real
 * bundles: they call BuildDemo, then StartAssets, then AddDemoPanel, and use Await because the
 * template arrives only after the call.
 */
using Engine;
using Engine.UI;
using QxPlugins;

namespace QxFrame.Tests;

public class PanelTest : StageTestBase
{
    public class BoundPanel : UIPanel
    {
        /// <summary>
        /// Several properties name the same child, and the property's type decides what is bound: a
        /// component type takes that component, SceneObject takes the object itself. Private
        /// setters and private properties are bound as well.
        /// </summary>
        [UIObject("Star")]
        public Image? Star { get; private set; }

        [UIObject("Star")]
        private SceneObject? StarObject { get; set; }

        public SceneObject? TheStarObject => StarObject;

        /// <summary>
        /// The Star child carries an Image but no Button, so this one stays null although the name
        /// is found.
        /// </summary>
        [UIObject("Star")]
        public Button? NotThere { get; set; }

        /// <summary>
        /// No child has this name. A value assigned before the set-up must survive the failed
        /// lookup instead of being overwritten with null.
        /// </summary>
        [UIObject("Missing")]
        public SceneObject? Kept { get; set; }

        public SceneObject? LoadedWith;

        public int SetUps;

        public override System.Collections.IEnumerator OnInit()
        {
            // Counts the runs of OnInit. The routine ends without waiting a frame, which is why
            // the tests can read Loaded directly after OnPanelAssetLoaded.
            SetUps++;
            yield break;
        }
    }

    /// <summary>
    /// Attaches the children in argument order, which is the order a depth-first search meets them
    /// in, so the tests choose the expected match by where they place an argument.
    /// </summary>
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
        // The direct child comes last on purpose: a plain depth-first walk would reach a/b/Target
        // first, so getting the direct one shows that direct children are tried before
        // descendants.
        SceneObject root = Tree("root", Tree("a", Tree("b", deepFirst)), Tree("c", deepLater), direct);

        Assert.Same(direct.Transform, QxUIBehaviour.FindTransform(root.Transform, "Target"));
        // With the direct child detached, the search goes down the tree. It finds a/b/Target
        // before c/Target although the latter is nearer the root, so the walk is depth first and
        // not level by level.
        direct.Transform.SetParent(null, false);
        Assert.Same(deepFirst.Transform, QxUIBehaviour.FindTransform(root.Transform, "Target"));
        Assert.Same(deepLater.Transform, QxUIBehaviour.FindTransform(root.Transform, "c/Target"));
        Assert.Null(QxUIBehaviour.FindTransform(root.Transform, "nothing"));
        // The name is found but that object has no Image, so the answer is null; the search does
        // not fail.
        Assert.Null(QxUIBehaviour.GetChildComponent<Image>(root.Transform, "Target"));
        Assert.Null(QxUIBehaviour.FindTransform(null, "Target"));
    }

    [Fact]
    public void UIObjectPropertiesAreBoundAgainstTheTemplateInstanceOrItsObjectList()
    {
        var panel = new SceneObject("panel", typeof(RectTransform)).AddComponent<BoundPanel>()!;
        SceneObject template = Tree("Dialog", Tree("Frame", Tree("Star")));
        // The component must be in place before the hand-over, because the properties are bound
        // during OnPanelAssetLoaded.
        template.Transform.Find("Frame/Star")!.SceneObject.AddComponent<Image>();
        SceneObject kept = Tree("kept");
        panel.Kept = kept;
        panel.AddLoadedNotify((p, go) => ((BoundPanel)p).LoadedWith = go);

        panel.OnPanelAssetLoaded(template, "Dialog", null);

        SceneObject instance = panel._PanelGO!;
        Assert.Same(panel.Transform, instance.Transform.Parent);
        // The name is the panel's class in brackets followed by the template name given by its
        // descriptor. This panel was made without a descriptor, so nothing follows the space.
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
        // The tree has a child called Star too, so a lookup that went to the descendants would
        // bind a different object and fail the comparison below.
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
        // There is no template to hide yet, so the wish is kept in VisiableOnLoaded, and the
        // set-up ends in that state.
        panel.Hide();
        Assert.False(panel.VisiableOnLoaded);
        panel.OnPanelAssetLoaded(Tree("Dialog", Tree("Star")), "Dialog", null);
        Assert.True(panel.Loaded);
        Assert.False(panel.SceneObject.ActiveSelf);
        // A later Show must turn on both the panel's object and the template instance; if either
        // stayed off, the panel would remain invisible.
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
        // Once HasDisposed is set, a missing template is ignored just like a real one: no instance
        // is made and the error notification stays uncalled.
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

        // Both effects carry the same tag, so a Show that turned on whatever has the tag would
        // light effect B as well. Each panel has to restore just its own.
        a.Show();
        Assert.True(effectA.ActiveSelf);
        Assert.False(effectB.ActiveSelf); // B's effect stays off while B is hidden
        b.Show();
        Assert.True(effectB.ActiveSelf);
    }

    public class BaseModel : ObservableObject;

    public class ShopModel : BaseModel;

    public class ModelProbe : QxModelBinder
    {
        public override void Init() { }

        /// <summary>
        /// An empty list gives the binder nothing to update when its model is set, so the test sees
        /// only which binders received the model.
        /// </summary>
        protected override void RegisterBindingInfos() => _infoCache = [];
    }

    [Fact]
    public void AModelGoesToTheBindersOfItsClassOrABaseClassInactiveOnesToo()
    {
        var panel = new SceneObject("panel", typeof(RectTransform)).AddComponent<UIPanel>()!;
        ModelProbe Binder(string model, bool active = true)
        {
            var o = new SceneObject("binder");
            o.Transform.SetParent(panel.Transform, false);
            o.SetActive(active);
            ModelProbe b = o.AddComponent<ModelProbe>()!;
            b.ModelFullName = model;
            return b;
        }
        // The binder for the base class is also the inactive one, so a single object covers two
        // rules: base classes match, and inactive objects are searched.
        ModelProbe own = Binder(typeof(ShopModel).FullName!), forBase = Binder(typeof(BaseModel).FullName!, active: false);
        ModelProbe other = Binder("Game.OtherModel"), forObject = Binder("System.Object");
        var model = new ShopModel();
        // ShopModel's own name matches the first binder and its base BaseModel the second. The
        // name of an unrelated class matches nothing.
        panel.SetBindersModel(model);
        Assert.Same(model, own.Model);
        Assert.Same(model, forBase.Model);
        Assert.Null(other.Model);
        Assert.Null(forObject.Model); // the root class is never compared
    }

    public class DemoPanelView : UIPanel
    {
        [UIObject("Star")]
        public Image? Star { get; private set; }
    }

    /// <summary>
    /// Adds the demo panel to a new PanelManager with its own root, so no panel is shared between
    /// calls. It returns while the template may still be loading; callers that need the content
    /// must wait for Loaded. BuildDemo and StartAssets must have run before, or the load fails at
    /// once.
    /// </summary>
    private T AddDemoPanel<T>(Action? failed = null) where T : UIPanel
    {
        var root = new SceneObject("UIList", typeof(RectTransform));
        var panels = new PanelManager();
        panels.Initialize(root.Transform);
        return panels.AddPanel<T>(new PanelDescriptor("demo/templates", "DemoPanel", null), null, null, failed)!;
    }

    [Fact]
    public void TheDemoPanelLoadsFromItsBundleAndBindsItsImage()
    {
        BuildDemo();
        StartAssets();
        DemoPanelView panel = AddDemoPanel<DemoPanelView>();
        Assert.False(panel.Loaded);
        Await(() => panel.Loaded, "the demo panel did not load");
        Assert.Equal("[DemoPanelView] DemoPanel", panel.SceneObject.Name);
        Assert.Equal("star", panel.Star!.Sprite!.Name);
        Assert.Same(panel._PanelGO!.Transform.Find("Star")!.SceneObject, panel.Star.SceneObject);
        Assert.True(panel.SceneObject.ActiveSelf);
        // Single also checks that the panel holds just one asset handle for release; a second one
        // would mean the template was requested twice.
        LoadedAsset template = Assert.Single(panel.AutoReleaseList!.OfType<LoadedAsset>());
        Assert.Equal(2, template.RefCount); // the panel's and the asset cache's

        // Destroy takes effect when the frame is stepped, so the count is read only after Step.
        // The panel gives back its reference, 2 becomes 1, and the asset cache keeps the last one.
        EngineObject.Destroy(panel.SceneObject);
        Step();
        Assert.Equal(1, template.RefCount);
    }

    [Fact]
    public void HidingBeforeTheTemplateArrivesEndsTheLoadHiddenWithItsNotificationsCalled()
    {
        BuildDemo();
        StartAssets();
        DemoPanelView panel = AddDemoPanel<DemoPanelView>();
        SceneObject? notified = null;
        panel.AddLoadedNotify((_, go) => notified = go);
        // Hides while the load is still running. The load must go on to its end and call the
        // notifications, or code waiting for them would hang.
        panel.Hide();
        Await(() => panel.Loaded, "the demo panel did not load");
        Assert.Same(panel._PanelGO, notified);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("no asset service")]
    [InlineData("no such template")]
    public void AFailedLoadCallsTheLoadErrorNotifications(string row)
    {
        if (row == "no such template")
        {
            BuildDemo();
            StartAssets();
        }
        // Opened before the panel is added, because with no asset service the error is logged
        // during AddPanel itself.
        using var log = new global::Tests.Shared.LogCapture();
        int failures = 0;
        var root = new SceneObject("UIList", typeof(RectTransform));
        var panels = new PanelManager();
        panels.Initialize(root.Transform);
        string name = row == "no such template" ? "Nothing" : "DemoPanel";
        UIPanel panel = panels.AddPanel<UIPanel>(new PanelDescriptor("demo/templates", name, null), null, null, () => failures++)!;
        if (row == "no asset service")
        {
            // At once, without going on into a resource facade that has no service to ask.
            Assert.Equal(1, failures);
            Assert.Contains(" AssetService not Registry ", log.OfType(LogType.Error));
        }
        else
        {
            Await(() => failures > 0, "the failed load was not reported");
        }
        // Extra frames give a late second report the chance to show up; the count must stay at
        // one.
        Step(3);
        Assert.Equal(1, failures);
        Assert.False(panel.Loaded);
        Assert.Null(panel._PanelGO);
    }

    [Fact]
    public void WaitingForLoadsEndsAfterTheGivenSecondsOfTheEngineClock()
    {
        BuildDemo();
        StartAssets();
        UIPanel panel = AddDemoPanel<UIPanel>();
        Await(() => panel.Loaded, "the demo panel did not load");

        // A handle that never loads holds the wait until its time is up: half a second, not whole seconds.
        panel.addToLoadingWaitList(new LoadedAsset("demo/never", "never", false));
        bool ended = false;
        float started = Time.RealtimeSinceStartup;
        // The routine runs up to its first wait inside StartRoutine, so ended being false straight
        // afterwards means the unloaded handle really holds it.
        panel.StartRoutine(Until(panel.WaitForLoadingOver(0.5f), () => ended = true));
        Assert.False(ended);
        while (!ended)
            Step(1, 0.05f);
        // With steps of 0.05 seconds, ten reach 0.5 and an eleventh 0.55. The range therefore
        // allows one step of overshoot plus rounding, but not a limit rounded to 0 or 1 second.
        Assert.InRange(Time.RealtimeSinceStartup - started, 0.49f, 0.56f);

        // Handles added later go to a new list; a real load ends the wait once it is in, and no handles end it at once.
        LoadedAsset star = panel.LoadAssetToPanel<Engine.Content.Texture2D>("demo/images", "star", null)!;
        panel.addToLoadingWaitList(star);
        ended = false;
        // A limit of 0 does not cut the wait short: the handle is loaded by the time the wait is
        // over.
        panel.StartRoutine(Until(panel.WaitForLoadingOver(0), () => ended = true));
        Await(() => ended, "the wait for a real load did not end");
        Assert.True(star.IsLoaded);
        ended = false;
        // The previous wait used up the list, so this one has nothing to wait for and finishes
        // inside StartRoutine, without a step.
        panel.StartRoutine(Until(panel.WaitForLoadingOver(0), () => ended = true));
        Assert.True(ended);
    }

    /// <summary>
    /// Runs the inner wait to its end and then calls the action, which turns the end of a routine
    /// into a flag the tests can read. If the wait never suspends, the action runs before
    /// StartRoutine returns.
    /// </summary>
    private static System.Collections.IEnumerator Until(System.Collections.IEnumerator wait, Action then)
    {
        yield return wait;
        then();
    }
}
