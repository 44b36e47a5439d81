/*
 * Checks how GameObjectPoolManager hands out copies of a template, takes them back and discards
 * them. Pooled records the hooks it receives, so a test can read the life of one copy from its
 * Calls. Template and Manager build the objects for each test. Several checks step a frame before
 * asking IsAlive, so that a pending destruction can take effect.
 */
using Engine;
using LuaFramework;

namespace QxFrame.Tests;

/// <summary>The object pools for scripts: one pool per template, bounded by the template cache.</summary>
public class GameObjectPoolManagerTest : FrameworkTest
{
    public sealed class Pooled : Behaviour, IPoolable
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// The spawner's name is kept so that a test can see whom the copy was allocated for.
        /// </summary>
        public void OnPooledAlloc(Component spawner) => Calls.Add("alloc " + spawner.SceneObject.Name);

        public void OnPooledGet() => Calls.Add("get");

        public void OnPooledRelease() => Calls.Add("release");
    }

    private static Pooled Template(string name)
    {
        var so = new SceneObject(name);
        // The template is switched off, so an active copy shows that GetObject switched it on.
        so.SetActive(false);
        return so.AddComponent<Pooled>()!;
    }

    private static GameObjectPoolManager Manager(int templates)
    {
        var m = new SceneObject("pools").AddComponent<GameObjectPoolManager>()!;
        m.TemplateCacheCount = templates;
        return m;
    }

    [Fact]
    public void ACopyGoesBackToItsPoolAndComesOutAgainWithThePoolHooks()
    {
        GameObjectPoolManager pools = Manager(4);
        Pooled template = Template("card");
        var copy = (Pooled)pools.GetObject(template, null);
        Assert.True(copy.SceneObject.ActiveSelf);
        // Without a parent given, the copy is placed under the manager.
        Assert.Same(pools.Transform, copy.Transform.Parent);
        pools.ReleaseObject(copy);
        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.Same(copy, pools.GetObject(template, null));
        // "alloc" appears once, when the copy is made, while "get" comes with each handing out.
        // The last "get" therefore belongs to the reused copy.
        Assert.Equal(["alloc card", "get", "release", "get"], copy.Calls);
        // The template did not come out of a pool, so giving it back is an error.
        Assert.Throws<InvalidOperationException>(() => pools.ReleaseObject(template));
    }

    [Fact]
    public void TouchingOneTemplateTooManyClearsThePoolOfTheLeastRecentlyUsed()
    {
        GameObjectPoolManager pools = Manager(2);
        Pooled a = Template("a"), b = Template("b"), c = Template("c");
        var fromA = (Pooled)pools.GetObject(a, null);
        pools.ReleaseObject(fromA);
        pools.GetObject(b, null);
        // The third template with a limit of 2: a was used longest ago and loses its pool, b and c
        // remain.
        pools.GetObject(c, null);
        Assert.Equal(2, pools.PoolCount);
        Step();
        Assert.False(EngineObject.IsAlive(fromA.SceneObject)); // a's resting copy went with its pool
        var fromB = (Pooled)pools.GetObject(b, null);
        pools.ClearPool(b);
        // A copy given back after its pool was cleared is destroyed.
        pools.ReleaseObject(fromB);
        Step();
        Assert.False(EngineObject.IsAlive(fromB.SceneObject));
    }

    [Fact]
    public void DestroyPooledParentReturnsThePooledChildrenAndKeepsAPooledCopyItself()
    {
        GameObjectPoolManager pools = Manager(4);
        Pooled parentTemplate = Template("parent"), childTemplate = Template("child");
        var parent = (Pooled)pools.GetObject(parentTemplate, null);
        var child = (Pooled)pools.GetObject(childTemplate, null);
        child.Transform.SetParent(parent.Transform, false);
        // The parent is itself a pooled copy, so it survives the call, and its pooled child moves
        // back under the manager.
        GameObjectPoolManager.DestroyPooledParent(parent.SceneObject, false);
        Step();
        Assert.True(EngineObject.IsAlive(parent.SceneObject));
        Assert.Same(pools.Transform, child.Transform.Parent);
        Assert.Equal("release", child.Calls[^1]);

        var plain = new SceneObject("plain");
        var other = (Pooled)pools.GetObject(childTemplate, null);
        other.Transform.SetParent(plain.Transform, false);
        GameObjectPoolManager.DestroyPooledParent(plain, true);
        // Checked without a step in between: with true as the second argument the plain object is
        // gone when the call returns.
        Assert.False(EngineObject.IsAlive(plain));
        Assert.True(EngineObject.IsAlive(other.SceneObject));
    }
}
