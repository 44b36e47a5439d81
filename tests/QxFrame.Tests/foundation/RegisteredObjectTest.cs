/*
 * Checks how objects marked with ObjectRegist enter the command registry under their class name,
 * and how a singleton, a typed weak reference and an instance counter behave. The small classes at
 * the top are the subjects: two carry the mark, and one differs from its marked sibling only by
 * lacking it. Components register when added to a SceneObject, plain objects when constructed, and
 * both are looked up through the static ObjectRegistor.CmdObjsResistor. A name holds one object at
 * a time, so the tests concentrate on what happens when a second object of the class takes it.
 */
using Engine;
using QxPlugins;
using Tests.Shared;

namespace QxFrame.Tests;

[ObjectRegist]
public class CommandPanel : QxRegistBehaviour, ICammandProvider;

public class PlainPanel : QxRegistBehaviour, ICammandProvider;

[ObjectRegist]
public class CommandModel : QxRegistObject, ICammandProvider;

public class Lonely : Singleton<Lonely>;

public class RegisteredObjectTest : FrameworkTest
{
    [Fact]
    public void MarkedComponentsEnterTheRegistryUntilTheyAreDestroyed()
    {
        var go = new SceneObject("panel");
        CommandPanel panel = go.AddComponent<CommandPanel>();
        PlainPanel plain = go.AddComponent<PlainPanel>();
        Assert.True(panel.registerState);
        Assert.False(plain.registerState);
        ObjectRegistorEntry entry = ObjectRegistor.CmdObjsResistor!;
        Assert.Same(panel, entry.GetInstance<CommandPanel>("CommandPanel"));
        // PlainPanel does implement the interface asked for, so null here means it was never
        // registered, not that the type failed to match.
        Assert.Null(entry.GetInstance<ICammandProvider>("PlainPanel"));

        panel.UnRegisterFromObjectRegistor();
        Assert.False(panel.registerState);
        Assert.Null(entry.GetInstance<CommandPanel>("CommandPanel"));

        // A second live object of the class took the name; the first one's destruction must not remove it.
        CommandPanel second = new SceneObject("other").AddComponent<CommandPanel>();
        // Destroys panel, which was already unregistered by hand, so its teardown also has to cope
        // with finding another object under its name.
        EngineObject.DestroyImmediate(go);
        Assert.Same(second, entry.GetInstance<CommandPanel>("CommandPanel"));
        Assert.True(panel.Destroyed);
    }

    [Fact]
    public void MarkedObjectsRegisterAtConstructionAndTheLaterOneWins()
    {
        using var log = new LogCapture();
        var first = new CommandModel();
        var second = new CommandModel();
        Assert.Contains("has exist same key in dictionay CommandModel", log.OfType(LogType.Warning));
        Assert.Same(second, ObjectRegistor.CmdObjsResistor!.GetInstance<CommandModel>("CommandModel"));
        // Keeps the replaced object reachable up to here, so the garbage collector cannot take it
        // in the middle of the test.
        GC.KeepAlive(first);
    }

    [Fact]
    public void RemovingAnObjectLeavesTheLaterOneOfItsClassRegistered()
    {
        ObjectRegistorEntry entry = ObjectRegistor.CmdObjsResistor!;
        var first = new CommandModel();
        var second = new CommandModel();
        // Removal goes by instance, not by name alone: "CommandModel" already points to second, so
        // removing first changes nothing.
        entry.RemoveInstance(first);
        Assert.Same(second, entry.GetInstance<CommandModel>("CommandModel"));
        entry.RemoveInstance(second);
        Assert.Null(entry.GetInstance<CommandModel>("CommandModel"));
        GC.KeepAlive(first);

        // The same through components: the older panel's destruction leaves the newer one found.
        CommandPanel older = new SceneObject("older").AddComponent<CommandPanel>();
        CommandPanel newer = new SceneObject("newer").AddComponent<CommandPanel>();
        EngineObject.DestroyImmediate(older.SceneObject);
        Assert.Same(newer, entry.GetInstance<CommandPanel>("CommandPanel"));
        EngineObject.DestroyImmediate(newer.SceneObject);
        Assert.Null(entry.GetInstance<CommandPanel>("CommandPanel"));
    }

    [Fact]
    public void SingletonWarnsAgainstASecondConstruction()
    {
        Lonely one = Lonely.Instance;
        Assert.Same(one, Lonely.Instance);
        // The log must be empty here so that the single line found below can only come from the
        // extra construction.
        Assert.Empty(LogLines());
        _ = new Lonely();
        Assert.EndsWith("#: must be singleton: QxFrame.Tests.Lonely", Assert.Single(LogLines()));
        // The extra construction only warns: it neither throws nor replaces Instance.
        Assert.Same(one, Lonely.Instance);
    }

    [Fact]
    public void TypedWeakReferencesConvertBothWays()
    {
        var target = new Widget();
        QxFrame.WeakReference<Widget> weak = target;
        Assert.Same(target, weak.Target);
        Widget? back = weak;
        Assert.Same(target, back);
        // A null wrapper converts to a null target, while a null target refuses to become a
        // wrapper and throws.
        Assert.Null((Widget?)(QxFrame.WeakReference<Widget>?)null);
        Assert.Throws<ArgumentNullException>(() => { QxFrame.WeakReference<Widget> _ = (Widget)null!; });

        // The untyped base class lets an int into a reference typed for strings; the mismatch
        // surfaces only when Target is read and cast.
        var typed = new QxFrame.WeakReference<string>("text");
        ((WeakReference)typed).Target = 42;
        Assert.Throws<InvalidCastException>(() => typed.Target);
    }

    [Fact]
    public void ObjectCounterSumsWhileActive()
    {
        ObjectCounter.Reset();
        ObjectCounter.AddInstance(typeof(int));
        ObjectCounter.AddInstance(typeof(string));
        ObjectCounter.AddInstance(typeof(int));
        ObjectCounter.RemoveInstance(typeof(string));
        ObjectCounter.RemoveInstance(typeof(double));
        // Three adds less the one string leave 2; removing double, which was never added, does not
        // push the sum down to 1.
        Assert.Equal(2, ObjectCounter.GetObjectCount());

        ObjectCounter.Reset();
        ObjectCounter.Active = false;
        ObjectCounter.AddInstance(typeof(int));
        Assert.Equal(0, ObjectCounter.GetObjectCount());
        ObjectCounter.Reset();
    }
}
