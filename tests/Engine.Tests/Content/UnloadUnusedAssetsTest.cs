/*
 * Checks when loaded assets and their device handles are let go: on UnloadUnusedAssets, on
 * DestroyImmediate and on a plain garbage collection. Bundle builds a small art bundle, and
 * CountingHandle stands in for a device resource and counts its releases. Results depend on which
 * objects are still reachable, so the loading is done in helpers that are not inlined and hand
 * back weak references or handles instead of the assets.
 */
using System.Runtime.CompilerServices;
using Engine.Content;
using Tests.Shared;

namespace Engine.Tests.Content;

public class UnloadUnusedAssetsTest : HeadlessTest
{
    private sealed class CountingHandle : INativeResource
    {
        public int Releases;
        public int ReleaseThread;

        public void Release()
        {
            Releases++;
            // Kept so that a test can tell a release on the main thread from one made on the
            // finalizer's thread.
            ReleaseThread = Environment.CurrentManagedThreadId;
        }
    }

    private AssetBundle Bundle()
    {
        var fixture = new ContentFixture(DataRoot).Image("art/a.png", 4, 4, Color.Red).Image("art/b.png", 4, 4, Color.Blue).File("art/t.txt", "t");
        fixture.BuildOk();
        return AssetBundle.LoadFromFile(fixture.BundlePath("art"))!;
    }

    // Kept out of line so that no local of the test method holds the objects.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference<Texture2D>, WeakReference<Sprite>, CountingHandle) LoadAndDrop(AssetBundle bundle)
    {
        Texture2D b = bundle.LoadAsset<Texture2D>("b")!;
        var handle = new CountingHandle();
        b.NativeHandle = handle;
        // The texture and the sprite are both loaded under the name "b"; the type argument picks
        // which one is returned. The handle is returned strongly, as it has to outlive the texture
        // to report its count.
        return (new WeakReference<Texture2D>(b), new WeakReference<Sprite>(bundle.LoadAsset<Sprite>("b")!), handle);
    }

    /// <summary>
    /// Here the scene component holds the sprite and the sprite holds its texture. The asset thus
    /// stays reachable through the holder alone, two references deep.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static CountingHandle Keep(AssetBundle bundle, Card holder)
    {
        holder.Icon = bundle.LoadAsset<Sprite>("a");
        var handle = new CountingHandle();
        holder.Icon!.Texture.NativeHandle = handle;
        return handle;
    }

    [Fact]
    public void OnlyAssetsNothingReferencesGo()
    {
        AssetBundle bundle = Bundle();
        Card holder = new SceneObject("holder").AddComponent<Card>();
        CountingHandle kept = Keep(bundle, holder);
        var (texture, sprite, dropped) = LoadAndDrop(bundle);

        AsyncOperation op = Resources.UnloadUnusedAssets();
        // The call just starts the operation; the unloading is complete after the next frame.
        Assert.False(op.IsDone);
        Step();
        Assert.True(op.IsDone);
        Assert.False(texture.TryGetTarget(out _));
        Assert.False(sprite.TryGetTarget(out _));
        Assert.Equal(1, dropped.Releases);
        Assert.Equal(MainThread.Id, dropped.ReleaseThread); // released on the main thread, not the finalizer's
        Assert.Equal(0, kept.Releases);
        Assert.True(EngineObject.IsAlive(holder.Icon));
        // The bundle still hands out the surviving texture, so the unload did not make it forget
        // assets that are in use.
        Assert.Same(holder.Icon!.Texture, bundle.LoadAsset<Texture2D>("a"));
        Assert.NotNull(bundle.LoadAsset<Texture2D>("b")); // loaded afresh
    }

    [Fact]
    public void DestroyingATextureReleasesItsDeviceCopyAtOnce()
    {
        Texture2D t = Bundle().LoadAsset<Texture2D>("a")!;
        var handle = new CountingHandle();
        t.NativeHandle = handle;
        // If assigning the same handle counted as a replacement, it would be released here and the
        // count below would come to 2.
        t.NativeHandle = handle; // the same handle again is no change
        EngineObject.DestroyImmediate(t);
        Assert.Equal(1, handle.Releases);
        Assert.Null(t.NativeHandle);
    }

    /// <summary>
    /// No unload call is involved: an ordinary collection is enough to free the text, and the
    /// bundle can read it again afterwards.
    /// </summary>
    [Fact]
    public void ABundleHoldsItsAssetsOnlyWeakly()
    {
        AssetBundle bundle = Bundle();
        WeakReference<TextAsset> weak = LoadText(bundle);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(weak.TryGetTarget(out _));
        Assert.Equal("t", bundle.LoadAsset<TextAsset>("t")!.Text);
    }

    /// <summary>
    /// Out of line for the same reason as LoadAndDrop: the strong reference ends with this call,
    /// before the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<TextAsset> LoadText(AssetBundle b) => new(b.LoadAsset<TextAsset>("t")!);
}
