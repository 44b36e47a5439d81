using System.Runtime.CompilerServices;
using Engine;
using QxPlugins;
using Tests.Shared;

namespace QxFrame.Tests;

[ObjectRegist]
public class RegistryProbe : QxRegistBehaviour, ICammandProvider;

[ObjectRegist]
public class HudModel : ObservableObject;

public class UnmarkedModel : ObservableObject;

public class ObjectRegistorTest : FrameworkTest
{
    /// <summary>
    /// Steps over two components A and B of one registering class: "+A" makes A (it registers), "-A" destroys it. A
    /// destroyed object that never registered, or whose entry a later one took, must not unregister the live one.
    /// </summary>
    [Theory]
    [InlineData("+A +B -A", "B")]
    [InlineData("+A -B", "A")] // B never registered (made inactive, so it never woke)
    [InlineData("+A +B -B", null)] // the later one's destruction takes the entry; A was replaced
    [InlineData("+A -A +B", "B")]
    [InlineData("+A +B -A -B", null)]
    public void RegisterAndDestroySequencesLeaveTheLiveRegisteredObjectFound(string steps, string? expected)
    {
        var objects = new Dictionary<string, RegistryProbe>();
        RegistryProbe Make(string name, bool active)
        {
            var so = new SceneObject(name);
            so.SetActive(active);
            return objects[name] = so.AddComponent<RegistryProbe>();
        }
        foreach (string step in steps.Split(' '))
        {
            string name = step[1..];
            if (step[0] == '+')
                Make(name, active: true);
            else
                EngineObject.DestroyImmediate((objects.TryGetValue(name, out RegistryProbe? p) ? p : Make(name, active: false)).SceneObject);
        }
        RegistryProbe? found = ObjectRegistor.CmdObjsResistor!.GetInstance<RegistryProbe>(nameof(RegistryProbe));
        Assert.Equal(expected, found?.SceneObject.Name);
    }

    [Fact]
    public void MarkedModelsRegisterAtConstructionAndTheLaterOneWinsWithAWarning()
    {
        ObjectRegistorEntry models = ObjectRegistor.ModelObjsResistor!;
        Assert.Equal(typeof(ObservableObject), models.Type);
        using var log = new LogCapture();
        var first = new HudModel();
        Assert.Same(first, models.GetInstance<IObservableModel>("HudModel"));
        var second = new HudModel();
        Assert.Equal(["has exist same key in dictionay HudModel"], log.OfType(LogType.Warning));
        Assert.Same(second, models.GetInstance<HudModel>("HudModel"));
        _ = new UnmarkedModel();
        Assert.Null(models.GetInstance<IObservableModel>("UnmarkedModel"));
        Assert.Null(ObjectRegistor.CmdObjsResistor!.GetInstance<object>("HudModel")); // the command section is apart
        GC.KeepAlive(first);
    }

    [Fact]
    public void LookupsOfAnotherTypeKeepTheEntryAndGoneObjectsAreDropped()
    {
        var entry = new ObjectRegistorEntry(typeof(object));
        var text = new System.Text.StringBuilder("kept");
        entry.AddInstance(text);
        Assert.Null(entry.GetInstance<string>("StringBuilder"));
        Assert.Same(text, entry.GetInstance<System.Text.StringBuilder>("StringBuilder"));

        entry.AddInstance(3); // of the section's type: registered under "Int32"
        entry.AddInstance(new StringBuilder()); // another namespace, the same short name: replaces
        Assert.IsType<StringBuilder>(entry.GetInstance<object>("StringBuilder"));

        AddGone(entry);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Null(entry.GetInstance<object>("Gone"));
        new ObjectRegistorEntry(typeof(string)).AddInstance(new Gone()); // of the wrong kind: ignored
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AddGone(ObjectRegistorEntry entry) => entry.AddInstance(new Gone());

    private sealed class Gone;

    private sealed class StringBuilder;
}
