/*
 * Checks reference counting, release lists, object ids and text, and the clean-up that components
 * and finished actions trigger. Small QxObject subclasses count or observe disposals, while Owner
 * stands for a plain holder of a release list and Holder for a component that has one. Retain and
 * Release move RefCount, and a release that lands on zero calls Dispose; adding to a release list
 * retains and taking off it releases. The last two tests carry the same list through scene
 * objects, where destroying the object releases whatever its component still lists.
 */
using Engine;
using QxAction;

namespace QxFrame.Tests;

internal sealed class Widget : QxObject;

public class BaseObjectTest : FrameworkTest
{
    private sealed class Counted : QxObject
    {
        public int Disposals;

        public override void Dispose()
        {
            // Counts calls to Dispose rather than completed disposals, so a repeat on an object
            // already disposed still adds one.
            Disposals++;
            base.Dispose();
        }
    }

    private sealed class Owner : IReleaseList
    {
        public List<IRefDisposable>? AutoReleaseList { get; set; }
        /// <summary>
        /// Adding an object to this owner's release list puts this text into the object's RefName.
        /// </summary>
        public override string ToString() => "Shop";
    }

    public class Holder : QxBehaviour;

    private sealed class Wait : CCActionInterval
    {
        public Wait(float d) : base(d) { }
    }

    [Fact]
    public void ReleaseDisposesOnlyWhenTheCountLandsOnZero()
    {
        var o = new Counted();
        o.Release();
        // From 0 the release goes to -1, so it never lands on zero and nothing is disposed. The
        // Retain that follows reaches 0 from below, which does not dispose either.
        Assert.Equal((-1, 0), (o.RefCount, o.Disposals));
        o.Retain();
        Assert.Equal((0, 0), (o.RefCount, o.Disposals));
        o.Release();
        Assert.Equal((-1, 0), (o.RefCount, o.Disposals));

        var shared = new Counted();
        shared.Retain();
        shared.Retain();
        shared.Release();
        Assert.Equal(0, shared.Disposals);
        shared.Release();
        Assert.Equal(1, shared.Disposals);
        Assert.True(shared.IsDisposed);

        // Retaining a disposed object is allowed; releasing it to zero disposes it again (the base ignores that).
        shared.Retain();
        shared.Release();
        Assert.Equal(2, shared.Disposals);
        Assert.True(shared.IsDisposed);
    }

    [Fact]
    public void ReleaseListReleasesEveryListingLastFirstAndKeepsTheEmptyList()
    {
        var owner = new Owner();
        var twice = new Counted();
        var other = new Counted();
        owner.addToReleaseListAndRetain(twice);
        owner.addToReleaseListAndRetain(twice);
        owner.addToReleaseListAndRetain(other);
        other.Retain(); // held elsewhere too
        Assert.Equal("Shop", twice.RefName);
        List<IRefDisposable> list = owner.AutoReleaseList!;

        owner.DisposeReleaseList();

        // Listed twice means retained twice, so 2 - 2 = 0 and a single disposal. The other object
        // has one hold outside the list, so 2 - 1 = 1 and it stays alive.
        Assert.Equal((0, 1), (twice.RefCount, twice.Disposals));
        Assert.Equal((1, 0), (other.RefCount, other.Disposals));
        Assert.Same(list, owner.AutoReleaseList);
        Assert.Empty(list);
    }

    [Fact]
    public void ReleaseListReleasesInTheReverseOfListingOrder()
    {
        var owner = new Owner();
        var order = new List<string>();
        foreach (string name in new[] { "first", "second", "third" })
            owner.addToReleaseListAndRetain(new DisposeProbe(() => order.Add(name)));

        owner.DisposeReleaseList();

        Assert.Equal(["third", "second", "first"], order);
    }

    [Fact]
    public void ReleaseListOperationsWithoutOwnerOrListDoNothing()
    {
        var o = new Counted();
        ((IReleaseList?)null).addToReleaseListAndRetain(o);
        ((IReleaseList?)null).removeFromReleaseListAndRelease(o);
        Assert.Equal(0, o.RefCount);

        var owner = new Owner();
        owner.DisposeReleaseList();
        // Disposing must not create a list as a side effect, so the removal below also runs
        // against a null list.
        Assert.Null(owner.AutoReleaseList);

        // Removing an object that is not listed still releases it.
        o.Retain();
        owner.removeFromReleaseListAndRelease(o);
        Assert.Equal((0, 1), (o.RefCount, o.Disposals));
    }

    [Fact]
    public void RemoveAndReleaseDisposesBeforeTheListingGoes()
    {
        var owner = new Owner();
        bool listedAtDispose = false;
        // The probe looks at the list from inside Dispose. A count of 1 there shows that the
        // release comes first and the unlisting second, so a Dispose override can still find its
        // object listed.
        var o = new DisposeProbe(() => listedAtDispose = owner.AutoReleaseList!.Count == 1);
        owner.addToReleaseListAndRetain(o);
        owner.removeFromReleaseListAndRelease(o);
        Assert.True(listedAtDispose);
        Assert.Empty(owner.AutoReleaseList!);
    }

    private sealed class DisposeProbe(Action onDispose) : QxObject
    {
        public override void Dispose()
        {
            // The callback goes first, so it sees the object before the base class disposal has
            // run.
            onDispose();
            base.Dispose();
        }
    }

    /// <summary>
    /// The count is printed only above zero, so 0 and -3 give the same text, and a trailing false
    /// marks a disposed object. Ref:2 survives in the disposed case because calling Dispose
    /// directly leaves RefCount alone.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false, "Widget[Id:{0}]")]
    [InlineData("Shop", 2, true, "Widget[Id:{0} Shop Ref:2 false]")]
    [InlineData(null, 1, false, "Widget[Id:{0} Ref:1]")]
    [InlineData(null, -3, false, "Widget[Id:{0}]")]
    public void ObjectTextShowsIdOwnerPositiveCountAndDisposal(string? refName, int count, bool disposed, string expected)
    {
        var w = new Widget { RefName = refName, RefCount = count };
        if (disposed)
            w.Dispose();
        Assert.Equal(string.Format(expected, w.Id), w.ToString());
    }

    [Fact]
    public void IdsStayUniqueAcrossThreads()
    {
        var ids = new System.Collections.Concurrent.ConcurrentBag<long>();
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 5000; i++)
                ids.Add(new Widget().Id);
        });
        // 8 workers times 5000 widgets make 40000 ids; a single id handed out twice would lower
        // the distinct count.
        Assert.Equal(40000, ids.Distinct().Count());
        Assert.True(QxObject.InstanceCount >= ids.Max());
        Assert.Equal("QxObject AliveCount:0\n", QxObject.ToStructString());
    }

    [Fact]
    public void ComponentReleasesItsListOnDestructionAndStampsItsName()
    {
        var go = new SceneObject("Shop(Clone)");
        Holder holder = go.AddComponent<Holder>();
        var asset = new Counted();
        holder.addToReleaseListAndRetain(asset);
        Assert.Equal("Shop(Clone)", asset.RefName);

        holder.Enabled = false;
        Assert.Equal("Shop(Clone)[false]", holder.ToString());
        // The list holds the asset's only reference, so releasing it on destruction takes the
        // count from 1 to 0 and disposes the asset.
        EngineObject.DestroyImmediate(go);

        Assert.Equal(1, asset.Disposals);
        Assert.True(holder.Destroyed);
        Assert.Equal("Shop(Clone)[Destroyed][false]", holder.ToString());
    }

    [Fact]
    public void RunActionDisposesItsNodeWhenTheActionEnds()
    {
        new SceneObject("driver").AddComponent<QxActionBehaviour>();
        var go = new SceneObject("target");
        go.Transform.LocalPosition = new System.Numerics.Vector3(3, 4, 5);
        Holder holder = go.AddComponent<Holder>();

        CCNode once = holder.RunAction(go, new Wait(0.1f), isloop: false);
        CCNodeRGBA loop = holder.RunActionRGBA(go, new Wait(0.1f), isloop: true);
        // This one reference belongs to the holder's release list, so ending the action has to
        // take the node off that list to dispose it.
        Assert.Equal(1, once.RefCount);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 5), once.Position3D);
        Assert.Equal(2, holder.AutoReleaseList!.Count);

        Step(10);

        Assert.True(once.IsDisposed);
        Assert.Equal(0, once.RefCount);
        Assert.DoesNotContain(once, holder.AutoReleaseList);
        Assert.False(loop.IsDisposed); // a finished action leaves a looping node in place

        // The looping node is still listed by the holder, so destroying the target is what finally
        // releases it.
        EngineObject.DestroyImmediate(go);
        Assert.True(loop.IsDisposed);
    }
}
