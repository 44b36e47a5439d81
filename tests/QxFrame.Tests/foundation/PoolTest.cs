/*
 * Checks the accounting of the object pools: which element comes out next, how the counts move,
 * and what happens to an element returned twice. Elements count their own callbacks, so a test can
 * tell an accepted release from a refused one. A refused release shows up as an error in the
 * captured log, not as an exception, whereas using a disposed pool throws.
 */
using Engine;
using QxFrame.Utility;
using Tests.Shared;

namespace QxFrame.Tests;

public class PoolTest : FrameworkTest
{
    private sealed class Item
    {
        public int Gets, Releases;
    }

    private static QxFrame.Utility.ObjectPool<Item> NewPool() => new(i => i.Gets++, i => i.Releases++);

    [Fact]
    public void AllocatedElementsAreHandedOutLastReleasedFirst()
    {
        var pool = NewPool();
        pool.Alloc(3);
        Assert.Equal((3, 3, 0), (pool.countAll, pool.countInactive, pool.countActive));

        Item a = pool.Get();
        Assert.Equal((3, 1), (pool.countAll, pool.countActive));
        Item b = pool.Get(), c = pool.Get();
        Item made = pool.Get(); // the pool is empty: a new one
        Assert.Equal((4, 4, 0), (pool.countAll, pool.countActive, pool.countInactive));
        Assert.Equal(4, new[] { a, b, c, made }.Distinct().Count());

        pool.Release(b);
        pool.Release(a);
        Assert.Same(a, pool.Get());
        Assert.Same(b, pool.Get());
        // Element a was handed out twice and released once so far, hence 2 and 1 + 1.
        Assert.Equal((2, 2), (a.Gets, a.Releases + 1));
    }

    [Fact]
    public void AnElementAlreadyInThePoolIsRefusedWhereverItRests()
    {
        var pool = NewPool();
        Item a = pool.Get(), b = pool.Get();
        pool.Release(a);
        pool.Release(b);
        using var log = new LogCapture();

        pool.Release(b); // on top
        pool.Release(a); // below the top: would hand one object to two users
        Assert.Equal(2, log.OfType(LogType.Error).Count(m => m == "Internal error. Trying to destroy object that is already released to pool."));
        // A refused release must not run the release callback again, so both counters stay at 1.
        Assert.Equal((1, 1), (a.Releases, b.Releases));
        Assert.Equal(2, pool.countInactive);
        Assert.NotSame(pool.Get(), pool.Get());
    }

    [Fact]
    public void ClearForgetsEverythingAndDisposeEndsThePool()
    {
        var pool = NewPool();
        pool.Alloc(2);
        pool.Get();
        pool.Clear();
        // One element is still out when Clear runs, and the pool stops counting that one too.
        Assert.Equal((0, 0, 0), (pool.countAll, pool.countActive, pool.countInactive));

        pool.Dispose();
        Assert.True(pool.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => pool.Get());
        Assert.Throws<ObjectDisposedException>(() => pool.Release(new Item()));
        Assert.Throws<ObjectDisposedException>(() => pool.Alloc(1));
    }

    [Fact]
    public void ThePlainPoolAndTheListPoolRefuseDoubleReleasesToo()
    {
        // Both callbacks may be null; getting and releasing then work without them.
        var pool = new ObjectPool<Item>(null, null);
        Item a = pool.Get(), b = pool.Get();
        pool.Release(a);
        pool.Release(b);
        using var log = new LogCapture();
        pool.Release(a);
        Assert.Single(log.OfType(LogType.Error));
        Assert.Equal((2, 2), (pool.countAll, pool.countInactive));

        List<int> list = ListPool<int>.Get();
        list.AddRange([1, 2, 3]);
        ListPool<int>.Release(list);
        List<int> again = ListPool<int>.Get();
        Assert.Same(list, again);
        // The test never emptied the list, so the pool has to do it between the release and the
        // next hand-out.
        Assert.Empty(again);
        // ListPool is static and outlives this test, so the list is returned.
        ListPool<int>.Release(again);
    }
}
