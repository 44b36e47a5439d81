/*
 * Tests how script binders pass lifecycle steps to a proxy, along with the stored field values,
 * the destroy callbacks and the animator dispatcher. The constructor installs a creator that
 * counts its calls and returns a recording proxy; what a binder forwards then lands as text in one
 * static list, which the tests compare in order. That list, the creator and the missing-creator
 * report are static, so they are reset before each test, and the former creator is put back
 * afterwards.
 */
using System.Reflection;
using Engine;
using Engine.Animation;
using QxPlugins.ScriptBinding;

namespace QxFrame.Tests;

/// <summary>The script binder's forwarding and proxy cache, its stored values, the destroy listener and the animator dispatch.</summary>
public class ScriptBindingTest : FrameworkTest
{
    // Records the operations it receives; any operation of the interface.
    public class RecordingProxy : DispatchProxy
    {
        /// <summary>
        /// Shared by all proxies, so calls made through different binders appear in one sequence.
        /// The constructor must clear it, or entries of an earlier test would remain.
        /// </summary>
        public static readonly List<string> Calls = new();

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            // Writes the bare name for a call without arguments, such as "OnCreate", and otherwise
            // the name with the arguments joined by commas in brackets.
            Calls.Add(targetMethod!.Name + (args is { Length: > 0 } ? "(" + string.Join(",", args) + ")" : ""));
            return null;
        }
    }

    private int _created;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the creator that was
    /// installed before the test replaced it.
    /// </summary>
    private readonly ScriptBehaviourBinder.ProxyCreator? _saved = ScriptBehaviourBinder.proxyCreator;

    public ScriptBindingTest()
    {
        RecordingProxy.Calls.Clear();
        // The error about a missing creator is given once for all binders. Without this reset, the
        // test that expects it would depend on which tests ran earlier.
        ScriptBehaviourBinder.ResetMissingCreatorReport();
        ScriptBehaviourBinder.proxyCreator = _ =>
        {
            _created++;
            return DispatchProxy.Create<IScriptBehaviourProxy, RecordingProxy>();
        };
    }

    public override void Dispose()
    {
        // Put back before the base class cleans up, so that anything torn down there no longer
        // reaches this test's creator.
        ScriptBehaviourBinder.proxyCreator = _saved;
        base.Dispose();
    }

    [Fact]
    public void TheBinderForwardsItsStepsAndPoolHooksAndMakesItsProxyOnce()
    {
        var go = new SceneObject("bound");
        ScriptBehaviourBinder binder = go.AddComponent<ScriptBehaviourBinder>()!;
        Step();
        binder.Enabled = false;
        binder.OnPooledAlloc(binder);
        binder.OnPooledGet();
        binder.OnPooledRelease();
        EngineObject.DestroyImmediate(go);
        // Disabling the binder has already sent OnDeactivate, so destroying it adds only
        // OnTeardown. The pool hooks are forwarded although the binder is disabled.
        Assert.Equal(["OnCreate", "OnActivate", "OnBegin", "OnDeactivate", "OnPooledAlloc(" + binder + ")", "OnPooledGet", "OnPooledRelease", "OnTeardown"],
            RecordingProxy.Calls);
        Assert.Equal(1, _created);
        // HasProxy only looks: it makes no proxy, whereas reading the proxy property does.
        Assert.False(binder.HasProxy);
        // A read after destruction asks the creator again.
        Assert.NotNull(binder.proxy);
        Assert.Equal(2, _created);
    }

    [Fact]
    public void ABinderDestroyedBeforeItsProxyWasReadNeverCallsTheCreator()
    {
        var go = new SceneObject("bound");
        // Deactivated before the binder is added, so the binder never wakes and no step asks for
        // the proxy. Destruction must not create one just to tear it down.
        go.SetActive(false);
        go.AddComponent<ScriptBehaviourBinder>();
        EngineObject.DestroyImmediate(go);
        Assert.Equal(0, _created);
        Assert.Empty(RecordingProxy.Calls);
    }

    [Fact]
    public void WithoutACreatorABinderLogsOneErrorAndItsStepsPass()
    {
        ScriptBehaviourBinder.proxyCreator = null;
        var logged = new List<string>();
        void Hook(string condition, string stack, LogType type)
        {
            if (type == LogType.Error)
                logged.Add(condition);
        }
        // A named local function is used so that the same handler can be removed in the finally
        // block, even if an assertion or a step throws.
        Engine.Log.MessageReceived += Hook;
        try
        {
            new SceneObject("a").AddComponent<ScriptBehaviourBinder>();
            new SceneObject("b").AddComponent<ScriptBehaviourBinder>();
            Step(2);
        }
        finally
        {
            Engine.Log.MessageReceived -= Hook;
        }
        // Two binders live through two frames, yet one message is logged, which shows that the
        // report is shared and not kept per binder.
        Assert.Single(logged, l => l.Contains("no proxy creator is installed", StringComparison.Ordinal));
    }

    [Fact]
    public void ANotifierWithoutABinderIgnoresEventsAndOneWithABinderMakesItsProxy()
    {
        var go = new SceneObject("n");
        // Kept inactive during setup so that the binder is already disabled when the object wakes.
        go.SetActive(false);
        ScriptBehaviourBinder binder = go.AddComponent<ScriptBehaviourBinder>()!;
        UpdateNotifier notifier = go.AddComponent<UpdateNotifier>()!;
        binder.Enabled = false;
        go.SetActive(true);
        Step();
        // The notifier does not look for the binder on its own object; until the field is
        // assigned, frames go nowhere.
        Assert.DoesNotContain("OnFrame", RecordingProxy.Calls);
        notifier.binder = binder;
        Step();
        Assert.Equal(1, _created);
        // The binder is still disabled here, so frame events depend on the notifier and not on the
        // binder's enabled state.
        Assert.Equal("OnFrame", RecordingProxy.Calls[^1]);
    }

    [Fact]
    public void GetFieldTakesTheFirstFieldOfTheName()
    {
        ScriptBehaviourBinder binder = new SceneObject("f").AddComponent<ScriptBehaviourBinder>()!;
        // With no matching field the result is a value tagged Null, not an exception, so callers
        // can test the tag.
        Assert.Equal(FieldType.Null, binder.GetField("x")._type);
        binder.Fields = [new SerializableField("x", 1), new SerializableField("x", 2), new SerializableField("y", "text")];
        Assert.Equal(1, binder.GetField("x").ToInt32());
        Assert.Equal("text", binder.GetField("y").ToText());
    }

    /// <summary>
    /// Numbers are stored with the most significant byte first, so -2 as a long ends in 0xFE. The
    /// bytes of a text are reversed: "ab" is held as 0x62, 0x61. The last three rows are malformed
    /// on purpose: a double with half its bytes reads as 0, a text without payload prints empty,
    /// and an unknown tag prints as null but keeps its bytes.
    /// </summary>
    public static TheoryData<string, SerializableValue, string, byte[]?> Values() => new()
    {
        { "true", true, "<BOOLEAN>:True", [1] },
        { "int 1", 1, "<INT>:1", [0, 0, 0, 1] },
        { "long -2", -2L, "<LONG>:-2", [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFE] },
        { "float 1.5", 1.5f, "<FLOAT>:1.5", [0x3F, 0xC0, 0, 0] },
        { "double 0.25", 0.25, "<DOUBLE>:0.25", [0x3F, 0xD0, 0, 0, 0, 0, 0, 0] },
        { "text ab", "ab", "<TEXT>:ab", [0x62, 0x61] },
        { "double with four bytes", new SerializableValue(FieldType.Double, [1, 2, 3, 4]), "<DOUBLE>:0", [1, 2, 3, 4] },
        { "text without payload", new SerializableValue(FieldType.Text, null), "<TEXT>:", null },
        { "unknown tag", new SerializableValue((FieldType)7, [1]), "<NULL>", [1] },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void StoredValuesKeepTheirPayloadFormAndReadersCheckTagAndLength(string what, SerializableValue value, string text, byte[]? payload)
    {
        Assert.Equal(text, value.ToString());
        Assert.Equal(payload, value._data);
        // Readers of another kind give their zero.
        if (value._type != FieldType.Int)
            Assert.Equal(0, value.ToInt32());
        if (value._type != FieldType.Text)
            Assert.Null(value.ToText());
        // The label only names the case in the test data; the assertion makes use of the
        // parameter.
        Assert.NotNull(what);
    }

    /// <summary>
    /// Gives a delegate whose target is a Holder. A lambda would not do, since its target is a
    /// class made by the compiler.
    /// </summary>
    private sealed class Holder(List<string> ran)
    {
        public void Run() => ran.Add("bound");
    }

    /// <summary>
    /// Static because Plain has no instance from which to reach the list; the test must set it
    /// before the object is destroyed.
    /// </summary>
    private static List<string>? s_plain;

    private static void Plain() => s_plain!.Add("plain");

    [Fact]
    public void DestroyCallbacksRunOnceInOrderAndHandlesRemoveOneEntryEach()
    {
        var go = new SceneObject("d");
        var ran = new List<string>();
        Action a = () => ran.Add("a");
        Action bound = new Holder(ran).Run;
        DestroyListener.ListenerObj first = DestroyListener.ListenerDestroy(go, a)!;
        // The same delegate is registered twice on purpose: both entries are kept, and each handle
        // must remove one entry rather than every equal one.
        DestroyListener.ListenerObj second = DestroyListener.ListenerDestroy(go, a)!;
        DestroyListener.ListenerDestroy(go, bound);
        s_plain = ran;
        DestroyListener.ListenerDestroy(go, Plain);
        DestroyListener listener = go.GetComponent<DestroyListener>()!;
        Assert.Equal(4, listener.Count);
        first.Dispose();
        Assert.Equal(3, listener.Count);
        second.Dispose();
        // Disposing a handle again removes nothing more, so the count goes 4, 3, 2 and stays
        // there.
        second.Dispose();
        Assert.Equal(2, listener.Count);
        // A delegate bound to an object of the type goes; a static method (no target) stays.
        listener.ClearDelegateByTargetType(typeof(Holder));
        Assert.Equal(1, listener.Count);
        DestroyListener.ListenerDestroy(go, a);
        EngineObject.DestroyImmediate(go);
        // Only the static method and the later registration of a are left, and they run in the
        // order they were added.
        Assert.Equal(["plain", "a"], ran);
        // A spent handle can still be disposed after its object is gone, without an exception.
        first.Dispose();
        Assert.Null(DestroyListener.ListenerDestroy(null, a));
    }

    [Fact]
    public void AnAnimatorWithoutANotifierIgnoresStateChanges()
    {
        var controller = new AnimatorController("c");
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState("Idle").AddBehaviour(new AnimatorEventDispatcher { action = "wave", paramString = "hi" });
        layer.DefaultState = "Idle";
        var go = new SceneObject("animated");
        go.AddComponent<Animator>()!.Controller = controller;
        // A few frames let the animator enter its default state, where the dispatcher's behaviour
        // runs. Nothing on the object receives the event, so it must pass without an error or a
        // recorded call.
        Step(3);
        Assert.Empty(RecordingProxy.Calls);
        var dispatcher = new AnimatorEventDispatcher { action = "wave", paramString = "hi" };
        // The dispatcher's hashes must equal the animator's own hash of the same text, so that
        // either side can compare numbers instead of strings.
        Assert.Equal(Animator.StringToHash("wave"), dispatcher.GetActionHash());
        Assert.Equal(Animator.StringToHash("hi"), dispatcher.GetParamStringHash());
    }
}
