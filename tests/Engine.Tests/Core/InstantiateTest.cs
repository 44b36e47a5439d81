/*
 * Checks what EngineObject.Instantiate copies, shares or leaves out when it clones scene objects
 * built in code. Holder has one field for each case, and the main test fills it, clones the tree
 * and compares the two. References inside the tree must be redirected to the clone, those leading
 * out of it kept, and unserialized fields left at their defaults. The other tests cover inactive
 * originals, cloning through a component, and rect placement.
 */
using System.Numerics;
using Tests.Shared;

namespace Engine.Tests.Core;

public class InstantiateTest : HeadlessTest
{
    /// <summary>
    /// A plain serializable class has no identity of its own in the scene; it is copied by value
    /// along with the list, and the reference inside it is remapped.
    /// </summary>
    [Serializable]
    public sealed class Entry
    {
        public string Key = "";
        public SceneObject? Target;
    }

    public sealed class Holder : Behaviour
    {
        public SceneObject? Inner;
        public Holder? Sibling;
        public SceneObject? Outside;
        public List<Entry> Entries = new();
        public int[] Numbers = [];
        /// <summary>
        /// SerializeField opts a private field into copying; the plain private field after it stays
        /// out, and NonSerialized takes a public one out.
        /// </summary>
        [SerializeField] private string _secret = "";
        private string _notSerialized = "";
        [NonSerialized] public string Skipped = "";
        public Curve Depth = new();
        /// <summary>
        /// The start value of -1 differs from the 0 that Awake stores for an empty array, so a hook
        /// that did not run can be told from one that ran too early.
        /// </summary>
        public int ValueSeenInAwake = -1;
        public Vector3 Offset;

        public string Secret { get => _secret; set => _secret = value; }
        public string NotSerialized { get => _notSerialized; set => _notSerialized = value; }

        protected override void Awake() => ValueSeenInAwake = Numbers.Length;
    }

    [Fact]
    public void CopiesTheTreeRemappingInnerReferencesAndKeepingOuterOnes()
    {
        // Not a child of the template, so it is the reference that must pass through unchanged.
        var outside = new SceneObject("outside");
        var template = new SceneObject("Panel");
        var inner = new SceneObject("inner");
        inner.Transform.SetParent(template.Transform);
        inner.Transform.LocalPosition = new Vector3(1, 2, 3);
        var h = template.AddComponent<Holder>();
        var h2 = inner.AddComponent<Holder>();
        h.Inner = inner;
        h.Sibling = h2;
        h.Outside = outside;
        h.Entries.Add(new Entry { Key = "k", Target = inner });
        h.Numbers = [1, 2, 3];
        h.Secret = "s";
        h.NotSerialized = "n";
        h.Skipped = "x";
        h.Depth = new Curve(new Keyframe(0, 0), new Keyframe(1, 1));
        h.Offset = new Vector3(4, 5, 6);

        var parent = new SceneObject("parent");
        // The parent is moved away from the origin so that a mix-up of local and world positions
        // could show in the copy.
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        SceneObject copy = EngineObject.Instantiate(template, parent.Transform);

        Assert.Equal("Panel(Clone)", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Holder ch = copy.GetComponent<Holder>()!;
        SceneObject copiedInner = copy.Transform.Find("inner")!.SceneObject;
        Assert.Equal("inner", copiedInner.Name);
        Assert.Equal(new Vector3(1, 2, 3), copiedInner.Transform.LocalPosition);
        // Inner and Sibling pointed at the original child and now point at its counterpart below
        // the copy.
        Assert.Same(copiedInner, ch.Inner);
        Assert.Same(copiedInner.GetComponent<Holder>(), ch.Sibling);
        Assert.Same(outside, ch.Outside);
        Assert.NotSame(h.Entries, ch.Entries);
        Assert.Same(copiedInner, ch.Entries[0].Target);
        Assert.NotSame(h.Numbers, ch.Numbers);
        Assert.Equal([1, 2, 3], ch.Numbers);
        Assert.Equal("s", ch.Secret);
        // Both were set to a non-empty text on the original, so an empty string shows that the
        // clone kept the initial value.
        Assert.Equal("", ch.NotSerialized);
        Assert.Equal("", ch.Skipped);
        // The curve is a new object with the same keys, checked by sampling it halfway between
        // them.
        Assert.NotSame(h.Depth, ch.Depth);
        Assert.Equal(h.Depth.Evaluate(0.5f), ch.Depth.Evaluate(0.5f));
        Assert.Equal(new Vector3(4, 5, 6), ch.Offset);
        // Creation hooks of the copy run after its fields are in place.
        Assert.Equal(3, ch.ValueSeenInAwake);
        // The original is untouched.
        Assert.Same(inner, h.Inner);
    }

    /// <summary>
    /// The object is switched off before Probe is added. The original therefore writes nothing to
    /// the shared journal, and any entry would have to come from the copy.
    /// </summary>
    [Fact]
    public void CopyOfAnInactiveTemplateRunsNoHooksUntilActivated()
    {
        Probe.Reset();
        var template = new SceneObject("t");
        template.SetActive(false);
        template.AddComponent<Probe>();
        SceneObject copy = EngineObject.Instantiate(template);
        Assert.Empty(Probe.Journal);
        Assert.False(copy.ActiveSelf);
        copy.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable"], Probe.Journal);
    }

    /// <summary>
    /// Instantiate on a component clones the whole object it sits on and returns the matching
    /// component of the clone, not a loose component.
    /// </summary>
    [Fact]
    public void CopyingAComponentReturnsItsCounterpart()
    {
        var template = new SceneObject("t");
        var holder = template.AddComponent<Holder>();
        Holder copied = EngineObject.Instantiate(holder);
        Assert.NotSame(holder, copied);
        Assert.Equal("t(Clone)", copied.SceneObject.Name);
    }

    [Fact]
    public void RectTransformPlacementIsCopied()
    {
        // Passing the type at creation gives the object a RectTransform from the start, so
        // RectTransform is not null below.
        var template = new SceneObject("ui", typeof(RectTransform));
        RectTransform rt = template.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(30, 40);
        rt.AnchoredPosition = new Vector2(5, -5);
        RectTransform copy = EngineObject.Instantiate(template).RectTransform!;
        Assert.Equal(rt.AnchorMin, copy.AnchorMin);
        Assert.Equal(rt.Pivot, copy.Pivot);
        Assert.Equal(rt.SizeDelta, copy.SizeDelta);
        Assert.Equal(rt.AnchoredPosition, copy.AnchoredPosition);
    }
}
