/*
 * Checks that engine calls made off the main thread throw InvalidOperationException and leave the
 * scene as it was. The Entries table holds one delegate per engine call: a theory runs each by
 * name on a worker through OnWorker, and a fact runs nearly all of them on the test's own thread,
 * which shows that the thread causes the refusal and not the call. A Lua state is put through the
 * same worker helper.
 */
using Engine.Content;
using Engine.Lua;
using Tests.Shared;

namespace Engine.Tests.Core;

public class MainThreadTest : HeadlessTest
{
    private sealed class Marker : Behaviour;

    private static readonly Dictionary<string, Action<SceneObject, SceneObject>> Entries = new()
    {
        ["new SceneObject"] = (_, _) => _ = new SceneObject("made on a worker"),
        ["AddComponent"] = (o, _) => o.AddComponent<Marker>(),
        ["SetActive"] = (o, _) => o.SetActive(false),
        ["SetParent"] = (o, other) => o.Transform.SetParent(other.Transform),
        ["Destroy"] = (o, _) => EngineObject.Destroy(o),
        ["DestroyImmediate"] = (o, _) => EngineObject.DestroyImmediate(o),
        ["Instantiate"] = (o, _) => EngineObject.Instantiate(o),
        ["LoadScene"] = (_, _) => SceneManager.LoadScene("nowhere"),
        ["Resources.Load"] = (_, _) => Resources.Load<SceneObject>("nowhere"),
    };

    public static TheoryData<string> EntryNames => new(Entries.Keys);

    /// <summary>Runs <paramref name="call"/> on a thread of its own and returns what it threw.</summary>
    internal static Exception? OnWorker(Action call)
    {
        Exception? caught = null;
        // Recording inside the thread matters: an exception that escaped a raw thread would end
        // the test process. Join then makes the write to caught visible here.
        var worker = new Thread(() => caught = Record.Exception(call));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromMinutes(1)), "the worker never finished");
        return caught;
    }

    [Theory]
    [MemberData(nameof(EntryNames))]
    public void ASceneEntryCalledFromAWorkerThreadThrowsAndChangesNothing(string entry)
    {
        Assert.True(MainThread.Checks, "the test run has the main-thread checks on");
        var target = new SceneObject("target");
        var other = new SceneObject("other");
        // Counted after both objects exist, so an object made by the worker would show up as one
        // root too many.
        int roots = SceneManager.ActiveScene.RootCount;

        Exception? e = OnWorker(() => Entries[entry](target, other));

        Assert.IsType<InvalidOperationException>(e);
        Assert.Contains("main-thread only", e.Message);
        // Runs a frame first, so that a change which was only queued, such as a deferred Destroy,
        // would show in the checks below.
        Step();
        Assert.True(EngineObject.IsAlive(target));
        Assert.True(target.ActiveSelf);
        Assert.Null(target.Transform.Parent);
        Assert.Null(target.GetComponent<Marker>());
        Assert.Equal(roots, SceneManager.ActiveScene.RootCount);
    }

    [Fact]
    public void TheSameEntriesWorkOnTheMainThread()
    {
        var target = new SceneObject("target");
        var other = new SceneObject("other");
        // The entries share one target, so destroying it would leave Instantiate, later in the
        // table, with a dead object.
        foreach (var (name, call) in Entries.Where(e => e.Key is not "Destroy" and not "DestroyImmediate"))
            Assert.True(Record.Exception(() => call(target, other)) is null, name + " failed on the main thread");
    }

    [Fact]
    public void ALuaStateRefusesCallsFromAnotherThread()
    {
        using var lua = new LuaState();
        Exception? e = OnWorker(() => lua.DoString("x = 1"));
        Assert.IsType<InvalidOperationException>(e);
        lua.DoString("x = 2");
        Assert.Equal(2L, Convert.ToInt64(lua["x"]));
    }
}
