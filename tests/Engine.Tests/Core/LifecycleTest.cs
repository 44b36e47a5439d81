/*
 * Pins down the order and timing of the behaviour hooks, and which objects receive them, as
 * objects are created, disabled, destroyed and queried. Probe writes "label.Hook" entries into a
 * static journal, so most tests arrange objects, step frames and compare the journal with the
 * expected sequence. Small nested behaviours provoke the harder cases from inside a hook, such as
 * adding, destroying or throwing. The remaining tests cover application events, messages, tags,
 * component searches and objects that survive scene loads.
 */
using Tests.Shared;

namespace Engine.Tests.Core;

public class LifecycleTest : HeadlessTest
{
    /// <summary>
    /// The journal is static and would otherwise still hold entries from the test before; xUnit
    /// runs this constructor ahead of each test.
    /// </summary>
    public LifecycleTest() => Probe.Reset();

    [Fact]
    public void AddComponentRunsCreationAndEnableInsideTheCall_StartWaitsForTheFrame()
    {
        var so = new SceneObject("a");
        so.AddComponent<Probe>();
        Assert.Equal(["p.Awake", "p.OnEnable"], Probe.Journal);

        Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], Probe.Journal);
    }

    /// <summary>
    /// The Probe is created in the middle of a frame's updates. Its Awake and OnEnable run on the
    /// spot, but it takes no part in the rest of that frame, not even in LateUpdate.
    /// </summary>
    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrameBeforeItsFirstUpdate()
    {
        var so = new SceneObject("a");
        var adder = so.AddComponent<AddsOnFirstUpdate>();
        Step();
        Assert.Equal(["p.Awake", "p.OnEnable"], Probe.Journal);
        Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], Probe.Journal);
        Assert.NotNull(adder.Added);
    }

    private sealed class AddsOnFirstUpdate : Behaviour
    {
        public Probe? Added;

        /// <summary>
        /// The ??= adds the Probe in the first update alone; later updates find Added set and do
        /// nothing.
        /// </summary>
        protected override void Update() => Added ??= SceneObject.AddComponent<Probe>();
    }

    [Fact]
    public void AnUpdateThatDisablesDestroysOrDeactivatesLaterBehavioursStopsTheirHooksInTheSameFrame()
    {
        // The first behaviour adds enough updaters to outgrow the frame's list before it turns the others off.
        var boss = new SceneObject("boss").AddComponent<TurnsOthersOff>();
        // These are created after the boss, whose Update therefore runs ahead of theirs and can
        // turn them off while the frame is still going through its list.
        Probe disabled = new SceneObject("d").AddComponent<Probe>(), destroyed = new SceneObject("x").AddComponent<Probe>();
        var inactive = new SceneObject("i");
        inactive.AddComponent<Probe>().Label = "i";
        disabled.Label = "d";
        destroyed.Label = "x";
        Probe kept = new SceneObject("k").AddComponent<Probe>();
        kept.Label = "k";
        // Targets is still empty, so this frame just gets everyone started; the reset then drops
        // those entries.
        Step();
        Probe.Reset();
        // The order matters: TurnsOthersOff disables the first, destroys the object of the second
        // and deactivates the third.
        boss.Targets = [disabled, destroyed, inactive];
        Step();

        // The three had already run a normal frame, so silence here means that the list of updates
        // is checked again before each call.
        Assert.DoesNotContain(Probe.Journal, j => j is "d.Update" or "x.Update" or "i.Update" or "d.LateUpdate" or "x.LateUpdate" or "i.LateUpdate");
        Assert.Contains("k.Update", Probe.Journal);
        Assert.Contains("k.LateUpdate", Probe.Journal);

        // Disabling and deactivating can be undone, and both probes update again; the destroyed
        // one stays silent.
        disabled.Enabled = true;
        inactive.SetActive(true);
        Probe.Reset();
        Step();
        Assert.Contains("d.Update", Probe.Journal);
        Assert.Contains("i.Update", Probe.Journal);
        Assert.DoesNotContain("x.Update", Probe.Journal);
        // The 200 added probes missed the frame they were created in and update exactly once in
        // this one.
        Assert.Equal(200, Probe.Journal.Count(j => j == "added.Update"));
    }

    private sealed class TurnsOthersOff : Behaviour
    {
        /// <summary>
        /// Read by position: a Probe to disable, a Probe whose object is destroyed, and a
        /// SceneObject to deactivate. Empty means there is nothing to do.
        /// </summary>
        public object[] Targets = [];
        public readonly List<Probe> Added = new();

        protected override void Update()
        {
            if (Targets.Length == 0)
                return;
            // The new behaviours are added while the player is walking its updates, and before the
            // others are turned off, so the shut-off has to work even after that list has grown.
            for (int i = 0; i < 200; i++)
            {
                Probe p = new SceneObject("added" + i).AddComponent<Probe>();
                p.Label = "added";
                Added.Add(p);
            }
            ((Probe)Targets[0]).Enabled = false;
            EngineObject.DestroyImmediate(((Probe)Targets[1]).SceneObject);
            ((SceneObject)Targets[2]).SetActive(false);
            // Cleared so that the next frame does not add another 200 or touch the destroyed
            // object again.
            Targets = [];
        }
    }

    /// <summary>
    /// The child's own flag stays on; an inactive parent is enough to hold back Awake. Activating
    /// the parent then runs Awake and OnEnable inside the SetActive call, while Start waits for a
    /// frame.
    /// </summary>
    [Fact]
    public void InactiveObjectDefersCreationUntilActivated()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        child.AddComponent<Probe>();
        Step();
        Assert.Empty(Probe.Journal);

        parent.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable"], Probe.Journal);
        Step();
        Assert.Contains("p.Start", Probe.Journal);
    }

    [Fact]
    public void DisabledComponentIsCreatedButNotEnabledOrStarted()
    {
        var so = new SceneObject("a");
        // The object is off while the component is added, because on an active one AddComponent
        // would run OnEnable before Enabled could be set to false.
        so.SetActive(false);
        var p = so.AddComponent<Probe>();
        p.Enabled = false;
        so.SetActive(true);
        Step(2);
        // Awake follows the activity of the object and ignores Enabled; OnEnable and Start wait
        // for both.
        Assert.Equal(["p.Awake"], Probe.Journal);

        p.Enabled = true;
        Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void DeactivationDisablesTheWholeTreeButNotChildrenInactiveByTheirOwnFlag()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(a.Transform);
        root.AddComponent<Probe>().Label = "root";
        a.AddComponent<Probe>().Label = "a";
        b.AddComponent<Probe>().Label = "b";
        // b is now off by its own flag, so neither switching of the root may give it a hook or
        // bring it back.
        b.SetActive(false);
        Probe.Reset();

        root.SetActive(false);
        // Hooks go from parent to child. Object a reports inactive in the hierarchy although its
        // own flag is still set, and that flag is what brings it back later.
        Assert.Equal(["root.OnDisable", "a.OnDisable"], Probe.Journal);
        Assert.False(a.ActiveInHierarchy);
        Assert.True(a.ActiveSelf);

        Probe.Reset();
        root.SetActive(true);
        Assert.Equal(["root.OnEnable", "a.OnEnable"], Probe.Journal);
        Assert.False(b.ActiveInHierarchy);
    }

    [Fact]
    public void DeferredDestroyHappensAtTheEndOfTheFrame_ImmediateAtOnce()
    {
        var deferred = new SceneObject("d");
        var child = new SceneObject("child");
        child.Transform.SetParent(deferred.Transform);
        deferred.AddComponent<Probe>().Label = "d";
        child.AddComponent<Probe>().Label = "c";
        // Lets both probes start, so that the journal after the reset shows nothing but the frame
        // of the destruction.
        Step();
        Probe.Reset();

        EngineObject.Destroy(deferred);
        Assert.True(EngineObject.IsAlive(deferred));
        Step();
        // How many fixed steps fall into a frame depends on the time carried over, so they are
        // left out of the comparison.
        Probe.Journal.RemoveAll(j => j.EndsWith("FixedUpdate", StringComparison.Ordinal));
        // Still updated in the frame of the call, then disabled and destroyed, parents first.
        Assert.Equal(["d.Update", "c.Update", "d.LateUpdate", "c.LateUpdate", "d.OnDisable", "c.OnDisable", "d.OnDestroy", "c.OnDestroy"], Probe.Journal);
        Assert.False(EngineObject.IsAlive(deferred));
        Assert.False(EngineObject.IsAlive(child));
        Assert.True(deferred.IsDestroyed);

        var now = new SceneObject("now");
        var p = now.AddComponent<Probe>();
        Probe.Reset();
        // All teardown hooks run inside this call, so the journal can be checked without a step.
        EngineObject.DestroyImmediate(now);
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], Probe.Journal);
        Assert.True(p.IsDestroyed);
        Assert.DoesNotContain(SceneManager.ActiveScene.GetRootObjects(), r => r.Name is "now" or "d");
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        var so = new SceneObject("a");
        var p = so.AddComponent<Probe>();
        EngineObject.DestroyImmediate(p);
        Assert.Null(so.GetComponent<Probe>());
        Assert.True(EngineObject.IsAlive(so));

        using var log = new LogCapture();
        // A Transform cannot be destroyed apart from its object: the call is refused with one
        // logged error and the object stays whole.
        EngineObject.DestroyImmediate(so.Transform);
        Assert.True(EngineObject.IsAlive(so.Transform));
        Assert.Single(log.OfType(LogType.Error));
    }

    /// <summary>
    /// Tries to add a Probe from one of its own teardown hooks and keeps the message of the
    /// refusal. InDisable picks OnDisable or OnDestroy, so there is one attempt per teardown;
    /// without a Target it adds to its own object.
    /// </summary>
    private sealed class AddsWhileTornDown : Behaviour
    {
        public bool InDisable;
        public SceneObject? Target;
        public readonly List<string> Refusals = new();

        private void TryAdd()
        {
            try
            {
                (Target ?? SceneObject).AddComponent<Probe>();
            }
            catch (EngineException e)
            {
                Refusals.Add(e.Message);
            }
        }

        protected override void OnDisable()
        {
            if (InDisable)
                TryAdd();
        }

        protected override void OnDestroy()
        {
            if (!InDisable)
                TryAdd();
        }
    }

    /// <summary>
    /// The cases differ in the hook that makes the attempt, the object it aims at, and whether the
    /// destruction is immediate or at the end of the frame. The refusal must be the same in all of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)] // onto a child, from the parent's hook
    [InlineData(false, false, true)] // deferred destroy
    public void AComponentCannotBeAddedToAnObjectBeingDestroyed(bool inDisable, bool ontoChild, bool deferred)
    {
        var so = new SceneObject("dying");
        var child = new SceneObject("child");
        child.Transform.SetParent(so.Transform);
        var adder = so.AddComponent<AddsWhileTornDown>();
        adder.InDisable = inDisable;
        // The parent's hooks run before the child's, so the child has not been torn down yet when
        // this attempt is made, but it is already doomed.
        if (ontoChild)
            adder.Target = child;
        // Clears the journal so that any entry afterwards would prove that a Probe had been made.
        Probe.Reset();

        if (deferred)
        {
            EngineObject.Destroy(so);
            Step();
        }
        else
        {
            EngineObject.DestroyImmediate(so);
        }

        string name = ontoChild ? "child" : "dying";
        Assert.Equal(["Cannot add a component to the destroyed object '" + name + "'."], adder.Refusals);
        Assert.Empty(Probe.Journal); // no component made, so no hooks that could never be matched by a teardown
        Assert.Null((ontoChild ? child : so).GetComponent<Probe>());
    }

    /// <summary>
    /// 20 frames of 0.04 make 0.8 seconds, short of the 1 second asked for; 6 more make 1.04 and
    /// the object goes.
    /// </summary>
    [Fact]
    public void DelayedDestroyWaitsScaledSeconds()
    {
        var so = new SceneObject("a");
        EngineObject.Destroy(so, 1f);
        Player.StepFrames(20, 0.04f);
        Assert.True(EngineObject.IsAlive(so));
        Player.StepFrames(6, 0.04f);
        Assert.False(EngineObject.IsAlive(so));
    }

    [Fact]
    public void ExceptionInAHookIsLoggedWithItsStackAndOtherComponentsStillRun()
    {
        using var log = new LogCapture();
        var so = new SceneObject("a");
        // Added before the Probe, so a throw that broke off the frame's updates would keep the
        // Probe from running.
        so.AddComponent<Throws>();
        so.AddComponent<Probe>();
        Step(2);
        Assert.Equal(2, Probe.Journal.Count(j => j == "p.Update"));
        var errors = log.Messages.Where(m => m.Type == LogType.Exception).ToList();
        // One exception per frame: the throwing component is neither disabled nor silenced after
        // its first failure.
        Assert.Equal(2, errors.Count);
        Assert.Contains("boom", errors[0].Message);
        // The stack names the class that threw, which is what lets a reader find the faulty hook
        // in the log.
        Assert.Contains(nameof(Throws), errors[0].Stack);
    }

    private sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void FixedUpdatesFollowScaledTimeInWholeSteps()
    {
        var so = new SceneObject("a");
        so.AddComponent<Probe>();
        Step(); // starts
        Probe.Reset();
        Player.StepFrame(0.05f); // 2 steps of 0.02, 0.01 carried
        Player.StepFrame(0.05f); // 0.06 → 3 steps
        // Two frames of 0.05 make 0.10 seconds, which is five steps of 0.02. Dropping the
        // remainder of the first frame would give just 4.
        Assert.Equal(5, Probe.Journal.Count(j => j == "p.FixedUpdate"));

        // With time stopped, even a frame of half a second adds nothing to the fixed steps, while
        // Update still runs once per frame.
        Time.TimeScale = 0;
        Probe.Reset();
        Player.StepFrame(0.5f);
        Assert.DoesNotContain("p.FixedUpdate", Probe.Journal);
        Assert.Contains("p.Update", Probe.Journal);
    }

    /// <summary>
    /// The second behaviour is disabled and must receive none of the events. Focus, pause and quit
    /// arrive through interfaces that a behaviour implements, low memory through a static event.
    /// </summary>
    [Fact]
    public void ApplicationEventsReachActiveBehaviours()
    {
        var so = new SceneObject("a");
        var h = so.AddComponent<AppEvents>();
        var off = new SceneObject("off").AddComponent<AppEvents>();
        off.Enabled = false;
        bool lowMemory = false;
        Application.LowMemory += () => lowMemory = true;

        Player.SetFocus(false);
        Player.SetPaused(true);
        Application.SignalLowMemory();
        Assert.False(lowMemory); // delivered on the main thread at the next frame
        Step();
        Assert.True(lowMemory);
        // Quitting is a request: after the next step the handlers have been told, and the player
        // shows the flag and the exit code.
        Application.Quit(7);
        Step();

        Assert.Equal(["focus False", "pause True", "quit"], h.Seen);
        Assert.Empty(off.Seen);
        Assert.True(Player.QuitRequested);
        Assert.Equal(7, Player.ExitCode);
    }

    private sealed class AppEvents : Behaviour, IApplicationFocusHandler, IApplicationPauseHandler, IApplicationQuitHandler
    {
        public readonly List<string> Seen = new();
        public void OnApplicationFocus(bool hasFocus) => Seen.Add("focus " + hasFocus);
        public void OnApplicationPause(bool paused) => Seen.Add("pause " + paused);
        public void OnApplicationQuit() => Seen.Add("quit");
    }

    /// <summary>
    /// Methods are found by name and argument, even private ones, and each of the two receivers on
    /// the object gets the message once.
    /// </summary>
    [Fact]
    public void SendMessageCallsMatchingMethodsOnEveryBehaviour()
    {
        var so = new SceneObject("a");
        var r1 = so.AddComponent<Receiver>();
        var r2 = so.AddComponent<Receiver>();
        r2.Enabled = false; // disabled ones receive messages too
        so.SendMessage("OnPooledGet");
        so.SendMessage("Take", 5);
        so.SendMessage("Take", "text"); // no overload takes a string: the parameterless one does not exist either
        Assert.Equal(["get", "take 5"], r1.Got);
        Assert.Equal(["get", "take 5"], r2.Got);

        using var log = new LogCapture();
        // With requireReceiver set, a message that nothing takes is logged as one error and does
        // not throw.
        so.SendMessage("Missing", null, requireReceiver: true);
        Assert.Single(log.OfType(LogType.Error));
    }

    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        /// <summary>
        /// Private and without a caller in the code: these are reached by their names as text, so
        /// renaming them breaks the messages above.
        /// </summary>
        private void OnPooledGet() => Got.Add("get");
        private void Take(int n) => Got.Add("take " + n);
    }

    /// <summary>
    /// An unregistered tag throws both when it is set and when it is searched for, so a misspelt
    /// tag does not pass for an empty result.
    /// </summary>
    [Fact]
    public void TagsMustBeRegistered()
    {
        var so = new SceneObject("a");
        Assert.Throws<EngineException>(() => so.Tag = "PopEffectHide");
        Assert.Throws<EngineException>(() => SceneObject.FindAllWithTag("PopEffectHide"));
        Tags.Register("PopEffectHide");
        so.Tag = "PopEffectHide";
        // Has the same tag but is inactive, so the search below must leave it out.
        var hidden = new SceneObject("b") { Tag = "PopEffectHide" };
        hidden.SetActive(false);
        Assert.Equal([so], SceneObject.FindAllWithTag("PopEffectHide"));
        Assert.True(so.CompareTag("PopEffectHide"));
    }

    [Fact]
    public void ComponentQueriesFindByExactTypeSubclassAndInterfaceIncludingInactiveWhenAsked()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        // Found below through its base class Probe and through IMarker, though it was added as
        // neither.
        var derived = child.AddComponent<DerivedProbe>();
        child.SetActive(false);

        // The search downwards skips the inactive child unless told otherwise.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(derived, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(derived, root.GetComponentsInChildren<IMarker>(true).Single());
        var onRoot = root.AddComponent<Runner>();
        Assert.Same(onRoot, child.GetComponentInParent<Runner>()); // the search passes over the inactive child
        Assert.Empty(EngineObject.FindObjectsOfType<Probe>());
        Assert.Single(EngineObject.FindObjectsOfType<Probe>(includeInactive: true));
        // Now the object holding the Runner is itself inactive, so the upward search misses it
        // without includeInactive.
        root.SetActive(false);
        Assert.Null(child.GetComponentInParent<Runner>());
        Assert.Same(onRoot, child.GetComponentInParent<Runner>(includeInactive: true));
        // The base class Behaviour cannot be added itself, just classes derived from it.
        Assert.Throws<EngineException>(() => root.AddComponent(typeof(Behaviour)));
    }

    private interface IMarker;

    private sealed class DerivedProbe : Probe, IMarker;

    [Fact]
    public void DontDestroyOnLoadMovesRootsToTheSurvivorScene()
    {
        var root = new SceneObject("keep");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        // A component stands for its object here, and that object is a child, so the call leaves
        // it where it is.
        EngineObject.DontDestroyOnLoad(child.Transform);
        Assert.False(child.SurvivesSceneLoad); // only roots can survive

        EngineObject.DontDestroyOnLoad(root);
        Assert.True(root.SurvivesSceneLoad);
        // The child was refused when named directly but survives as part of its root's tree.
        Assert.True(child.SurvivesSceneLoad);
        Assert.DoesNotContain(root, SceneManager.ActiveScene.GetRootObjects());
        Assert.Contains(root, SceneManager.DontDestroyOnLoadScene.GetRootObjects());
    }
}
