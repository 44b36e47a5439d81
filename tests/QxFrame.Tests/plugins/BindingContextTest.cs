/*
 * Covers how a BindingContext passes its model and its command provider to the binders in its
 * list, and how binders behave without a context. MakeScene builds the object tree; a test then
 * sets Context.Model or Context.CmdProvider, and values travel from LevelModel through the binders
 * to the label text, the change counter and the probe's journal. ProbeBinder writes down each hook
 * and value in order, so whole sequences can be compared. Clicks reach the buttons through the
 * base class's scripted input and frame steps.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using QxPlugins;
using Tests.Shared;

namespace QxFrame.Tests;

public class BindingContextTest : BindingSceneTest
{
    public class LevelModel : ObservableObject
    {
        private int _level = 1;

        public int Level
        {
            get => _level;
            // Going through Set is what lets observers hear of the assignment; writing the field
            // directly would notify nobody.
            set => Set(ref _level, value);
        }
    }

    public class LevelCommands : ICammandProvider
    {
        public int Ups, Resets;

        /// <summary>
        /// Binders match the attribute's text, here "up", and not the method name Up.
        /// </summary>
        [Cmd("up")]
        public void Up() => Ups++;

        [Cmd("reset")]
        public void Reset() => Resets++;
    }

    /// <summary>A binder with a bound and an unbound binding that journals what reaches them and its model hooks.</summary>
    public class ProbeBinder : BindingBase
    {
        public readonly List<string> Journal = new();

        public BindingInfo Bound = new() { BindingName = "bound", MemberName = "Level" };

        public BindingInfo Unbound = new() { BindingName = "unbound" };

        public override void Init()
        {
            // Each action writes its own prefix, so the journal shows which of the two bindings a
            // value reached.
            Bound.Action = v => Journal.Add("bound " + v);
            Unbound.Action = v => Journal.Add("unbound " + v);
        }

        protected override void Awake() => Init();

        /// <summary>
        /// Runs while Model still holds the old value, so replacing a model journals "before model"
        /// first.
        /// </summary>
        protected override void BeforeModelChanged() => Journal.Add("before " + (Model is null ? "none" : "model"));

        protected override void OnModelChanged()
        {
            // Journalled ahead of the base call because the base pushes the values to the
            // bindings; "changed model" therefore precedes "bound 9".
            Journal.Add("changed " + (Model is null ? "none" : "model"));
            base.OnModelChanged();
        }
    }

    private sealed class Scene
    {
        public required BindingContext Context;
        public required Text Label;
        public required ChangeEventBinder Change;
        public required ClieckEvtBinder Up;
        public required ClieckEvtBinder Missing;
        public required ProbeBinder Probe;
        public int Changes;
    }

    /// <summary>A context over a label, a change-event binder, a probe and two buttons, set up as a template is.</summary>
    private Scene MakeScene()
    {
        SceneObject root = MakeUI("root", new Vector2(600, 400));
        // The root stays inactive until the member names and the binder list are filled in, so
        // activation finds a complete setup.
        root.SetActive(false);
        SceneObject labelObject = MakeUI("label", new Vector2(300, 50), root.Transform);
        // Raised by 150, the 50-high label spans 125 to 175 above the centre, clear of the 80-high
        // button that ClickCentre has to hit.
        labelObject.RectTransform!.AnchoredPosition = new Vector2(0, 150);
        Text label = labelObject.AddComponent<Text>();
        TextBinder text = labelObject.AddComponent<TextBinder>();
        text.LabelBinding.MemberName = "Level";
        text.FormatString = "Level {0}";
        ChangeEventBinder change = labelObject.AddComponent<ChangeEventBinder>();
        change.EventBinding.MemberName = "Level";
        ProbeBinder probe = labelObject.AddComponent<ProbeBinder>();
        Button upButton = MakeButton("up");
        upButton.Transform.SetParent(root.Transform, false);
        ClieckEvtBinder up = upButton.SceneObject.AddComponent<ClieckEvtBinder>();
        up.CmdBinding.MemberName = "up";
        ClieckEvtBinder missing = MakeUI("missing", new Vector2(10, 10), root.Transform).AddComponent<ClieckEvtBinder>();
        missing.CmdBinding.MemberName = "nothing";
        BindingContext context = root.AddComponent<BindingContext>();
        // The null entry checks that the context passes over an empty slot and still serves the
        // binders after it.
        context.BinderLst = [text, null, change, up, missing, probe];
        root.SetActive(true);
        var scene = new Scene { Context = context, Label = label, Change = change, Up = up, Missing = missing, Probe = probe };
        // The listener captures the scene object, so it can be added only once that object exists.
        change.eventAction.AddListener(() => scene.Changes++);
        return scene;
    }

    [Fact]
    public void TheContextRelaysItsModelToItsBindersAndItsProvidersCommandsToItsButtons()
    {
        Scene s = MakeScene();
        var model = new LevelModel { Level = 2 };
        s.Context.Model = model;
        Assert.Equal("Level 2", s.Label.Value);
        Assert.Same(typeof(LevelModel), s.Context.DataType);
        Assert.Equal((nameof(LevelModel), typeof(LevelModel).FullName, "QxFrame.Tests"),
            (s.Context.ModelType, s.Context.ModelFullName, s.Context.ModelNamespace));

        model.Level = 3;
        model.NotifyUpdate("Level", 3); // an equal boxed number: no change event
        Step();
        Assert.Equal("Level 3", s.Label.Value);
        // The arrival of the model, the change to 3 and the repeated 3 raise one event between
        // them.
        Assert.Equal(1, s.Changes);

        var commands = new LevelCommands();
        s.Context.CmdProvider = commands;
        ClickCentre();
        Assert.Equal(1, commands.Ups);
        Assert.Equal(nameof(LevelCommands), s.Context.CmdTypeName);

        // A new provider takes over the buttons; the old one's command is gone, not doubled.
        var other = new LevelCommands();
        s.Context.CmdProvider = other;
        // Assigning the same provider twice must not attach its command twice; the single click
        // that follows raises other.Ups to just 1.
        s.Context.CmdProvider = other;
        ClickCentre();
        Assert.Equal((1, 1), (commands.Ups, other.Ups));
        s.Missing.Execute(); // the provider has no command of its name: no handler
        s.Context.CmdProvider = null;
        s.Up.Execute();
        Assert.Equal(1, other.Ups);
        Assert.Null(s.Context.CmdType);
        Assert.Equal(nameof(LevelCommands), s.Context.CmdTypeName); // none leaves the names
    }

    [Fact]
    public void ReplacingTheModelGivesEachBinderNoneThenTheNewOne()
    {
        Scene s = MakeScene();
        var first = new LevelModel { Level = 1 };
        s.Context.Model = first;
        s.Probe.Journal.Clear();
        var second = new LevelModel { Level = 9 };
        s.Context.Model = second;
        // The old model is replaced by way of null, hence two before/changed pairs, and the null
        // pass pushes no value. When the new model arrives only the bound binding receives its 9;
        // the unbound one stays silent.
        Assert.Equal(["before model", "changed none", "before none", "changed model", "bound 9"], s.Probe.Journal);
        first.Level = 5; // unhooked
        Assert.Equal("Level 9", s.Label.Value);

        s.Probe.Journal.Clear();
        using var log = new LogCapture();
        // An empty name reaches only unbound bindings: the label's colour binding fails on a text, and the binders
        // after it still get the message.
        second.NotifyUpdate(3, "numeric");
        // The failed cast is logged and not thrown to the caller of NotifyUpdate, which is why the
        // probe, last in the list, is still reached.
        Assert.Contains(log.OfType(LogType.Exception), m => m.StartsWith("System.InvalidCastException", StringComparison.Ordinal));
        // This name matches no MemberName, and a message that carries a name does not go to
        // unbound bindings either, so the journal gains nothing.
        second.NotifyUpdate("Other", 1);
        Assert.Equal(["bound", "unbound"], s.Probe.GetBindingInfos().Select(b => b.BindingName));
        Assert.Equal(["unbound numeric"], s.Probe.Journal);
        // Asked a second time to show that repeated calls return the same two bindings and do not
        // pile up duplicates.
        Assert.Equal(["bound", "unbound"], s.Probe.GetBindingInfos().Select(b => b.BindingName));
    }

    [Fact]
    public void ADisabledBinderIgnoresChangesUntilRefreshed()
    {
        Scene s = MakeScene();
        var model = new LevelModel { Level = 1 };
        s.Context.Model = model;
        s.Probe.Enabled = false;
        s.Probe.Journal.Clear();
        model.Level = 2;
        s.Probe.Enabled = true;
        // The change made while the binder was off is not queued, so enabling it again replays
        // nothing.
        Assert.Empty(s.Probe.Journal);
        // A refresh reads the model as it is now, so the missed 2 arrives without any new
        // notification.
        s.Probe.OnBindingRefresh();
        Assert.Equal(["changed model", "bound 2"], s.Probe.Journal);
    }

    [Fact]
    public void CommandBindersRunTheirHandlersInOrderUntilDestroyed()
    {
        // No context or provider is involved here; handlers are attached straight to the binder.
        ClieckEvtBinder binder = new SceneObject("b").AddComponent<ClieckEvtBinder>();
        var commands = new LevelCommands();
        var order = new List<string>();
        Cammand up = commands.Up;
        binder.CmdHandler += () => order.Add("first");
        binder.CmdHandler += up;
        binder.CmdHandler += up;
        // Adding null is accepted and leaves the handlers as they were.
        binder.CmdHandler += null!;
        binder.CmdHandler -= up; // the last equal entry
        binder.CmdHandler += () => order.Add("last");
        binder.Execute();
        // Two additions less one removal leave a single run of Up.
        Assert.Equal(1, commands.Ups);
        Assert.Equal(["first", "last"], order);
        Assert.Equal(BindingBase.BindingFilter.Commands, binder.CmdBinding.Filters);

        binder.CmdHandler += () => throw new InvalidOperationException("command failed");
        binder.CmdHandler += () => order.Add("after");
        // The exception leaves Execute and cuts off the handlers behind it, but those ahead have
        // already run, so Ups rises to 2 here.
        Assert.Throws<InvalidOperationException>(binder.Execute);
        Assert.DoesNotContain("after", order);

        EngineObject.DestroyImmediate(binder.SceneObject);
        binder.Execute();
        // Still 2 from the run that threw: after destruction Execute reaches no handler.
        Assert.Equal(2, commands.Ups);
    }

    [Fact]
    public void ABinderWithoutAModelWarnsOnReadsAndPrintsNull()
    {
        ProbeBinder probe = new SceneObject("probe").AddComponent<ProbeBinder>();
        using var log = new LogCapture();
        probe.DebugInfo();
        // The whole log is compared, so order counts too; the unbound binding prints an empty
        // member name before its comma.
        Assert.Equal(["Model   : null", "Bindings", "Member : Level, bound", "Member : , unbound"], log.OfType(LogType.Log));
        var text = new SceneObject("t");
        text.AddComponent<Text>();
        TextBinder binder = text.AddComponent<TextBinder>();
        binder.LabelBinding.MemberName = "Level";
        // Switched on before the model is set, so that both assignments below are logged.
        binder.DebugMode = true;
        binder.Model = new LevelModel();
        binder.Model = null;
        Assert.Contains(binder.InstanceId + ":t: SetModel : " + typeof(LevelModel).FullName, log.OfType(LogType.Log));
        // Contains compares whole entries, so the message for the null model, which ends after the
        // colon, is not satisfied by the longer one above.
        Assert.Contains(binder.InstanceId + ":t: SetModel : ", log.OfType(LogType.Log));
    }

    [Fact]
    public void TheCatalogueListsModelAndProviderTypesByName()
    {
        Assert.Contains(typeof(LevelModel), BindingContext.ModelTypes);
        Assert.Contains(typeof(LevelCommands), BindingContext.ModelTypes);
        Assert.DoesNotContain(typeof(ProbeBinder), BindingContext.ModelTypes);
        // The order is ordinal by short type name, so it does not shift with the culture of the
        // machine.
        Assert.Equal(BindingContext.ModelTypes.Select(t => t.Name).Order(StringComparer.Ordinal), BindingContext.ModelTypes.Select(t => t.Name));
        Assert.Contains("QxFrame.Tests", BindingContext.NameSpaces);
        Assert.Contains(typeof(BindingContext).Assembly, BindingContext.Assemblies);

        BindingContext context = new SceneObject("c").AddComponent<BindingContext>();
        context.ModelFullName = typeof(LevelModel).FullName!;
        context.CmdFullName = typeof(LevelModel).FullName!; // not a provider
        // Here the type is found from its full name alone, before any model has been assigned.
        Assert.Same(typeof(LevelModel), context.GetDataType());
        Assert.Null(context.GetCmdType());

        // Destroying the context unhooks its model.
        var model = new LevelModel();
        context.Model = model;
        int heard = 0;
        // This observer is attached to the model directly, so it outlives the context and hears
        // the one change to 4.
        model.ObserverList += _ => heard++;
        EngineObject.DestroyImmediate(context.SceneObject);
        model.Level = 4;
        Assert.Equal(1, heard);
    }
}
