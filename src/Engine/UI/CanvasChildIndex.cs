using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// For a transform with many children inside a clipping rectangle (the content of a scrolled list): the box, in the
/// transform's own space, around the graphics of each child's subtree, so that the canvas update visits only the
/// children that can show and culls the others without walking them. It holds until something below the transform
/// moves, resizes, comes, goes or changes what clips it (<see cref="Transform.BelowVersion"/>); the transform itself may
/// move freely, which is what scrolling does.
/// </summary>
/// <remarks>
/// A child whose subtree holds a canvas or a graphic that masks do not clip is always visited. When the boxes follow
/// each other along an axis (a list, a grid of rows), the children that can show are found by a binary search.
/// </remarks>
internal sealed class CanvasChildIndex
{
    /// <summary>Transforms with fewer children are walked as they are.</summary>
    public const int MinChildren = 32;

    private static readonly ConditionalWeakTable<Transform, CanvasChildIndex> s_indexes = new();

    private long _version = -1;
    private int _count;
    private Rect[] _bounds = [];
    private bool[] _hasGraphics = [];
    private int[] _unclipped = [];
    private int _unclippedCount;
    // The axis along which both edges of the boxes never go back (0 x, 1 y, -1 none), as ascending keys.
    private int _axis = -1;
    private bool _descending;
    private float[] _keyMin = [], _keyMax = [];
    // This index's own list of candidates: walks below use the indexes of deeper transforms while it is read.
    private readonly List<int> _candidates = new();
    // The children visited by the last update, and the update that last visited each.
    private int[] _visible = [];
    private int _visibleCount;
    private int[] _visitedIn = [];
    private int _lastUpdate = -1;

    public static CanvasChildIndex For(Transform t) => s_indexes.GetValue(t, static _ => new CanvasChildIndex());

    /// <summary>The index of <paramref name="t"/> when it is current, for readers that follow the canvas update (raycasts).</summary>
    public static CanvasChildIndex? Current(Transform t) =>
        s_indexes.TryGetValue(t, out CanvasChildIndex? index) && index.IsCurrent(t) ? index : null;

    public bool IsCurrent(Transform t) => _version == t.BelowVersion && _count == t.Children.Count;

    /// <summary>
    /// The children, ascending, that canvas update <paramref name="update"/> visited (the others show nothing), when the
    /// index was walked in that update; false when it was not.
    /// </summary>
    public bool TryGetVisited(int update, out ReadOnlySpan<int> visited)
    {
        visited = _lastUpdate == update ? _visible.AsSpan(0, _visibleCount) : default;
        return _lastUpdate == update;
    }

    #region Building

    public void Rebuild(Transform t)
    {
        List<Transform> children = t.Children;
        int n = children.Count;
        if (_bounds.Length < n)
        {
            int size = Math.Max(n, _bounds.Length * 2);
            _bounds = new Rect[size];
            _hasGraphics = new bool[size];
            _unclipped = new int[size];
            _keyMin = new float[size];
            _keyMax = new float[size];
            _visible = new int[size];
            _visitedIn = new int[size];
        }
        _unclippedCount = 0;
        for (int i = 0; i < n; i++)
        {
            Transform child = children[i];
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            bool clipped = true;
            Gather(child, child.LocalMatrix, ref x0, ref y0, ref x1, ref y1, ref clipped);
            _hasGraphics[i] = x0 <= x1;
            _bounds[i] = _hasGraphics[i] ? Rect.MinMax(x0, y0, x1, y1) : default;
            if (!clipped)
                _unclipped[_unclippedCount++] = i;
            _visitedIn[i] = 0;
        }
        _count = n;
        _version = t.BelowVersion;
        _axis = Ordered(1) ? 1 : Ordered(0) ? 0 : -1;
        // Every child counts as shown until the first visit, which culls the ones it does not reach.
        for (int i = 0; i < n; i++)
            _visible[i] = i;
        _visibleCount = n;
        _lastUpdate = -1;
    }

    // The box around the rectangles of every graphic at and below t, in the space that m maps t into; whether
    // the clipping rectangles above clip all of them.
    private static void Gather(Transform t, in Matrix4x4 m, ref float x0, ref float y0, ref float x1, ref float y1, ref bool clipped)
    {
        IReadOnlyList<Component> components = t.SceneObject.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas:
                    clipped = false; // a nested canvas may sort on its own, outside the clipping
                    break;
                case Graphic g:
                    if (g is not MaskableGraphic { Maskable: true })
                        clipped = false;
                    Rect b = CanvasBuilder.Bounds(g.RectTransform.Rect, m);
                    x0 = MathF.Min(x0, b.XMin);
                    y0 = MathF.Min(y0, b.YMin);
                    x1 = MathF.Max(x1, b.XMax);
                    y1 = MathF.Max(y1, b.YMax);
                    break;
            }
        }
        List<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform c = children[i];
            Gather(c, c.LocalMatrix * m, ref x0, ref y0, ref x1, ref y1, ref clipped);
        }
    }

    // Whether both edges of the boxes along the axis never decrease, or never increase, child by child; the keys are
    // then stored ascending (negated for a falling order). Children without graphics take their predecessor's keys.
    private bool Ordered(int axis)
    {
        bool rising = true, falling = true;
        float prevMin = float.NegativeInfinity, prevMax = float.NegativeInfinity;
        bool any = false;
        for (int i = 0; i < _count; i++)
        {
            if (!_hasGraphics[i])
                continue;
            Rect b = _bounds[i];
            float min = axis == 0 ? b.XMin : b.YMin, max = axis == 0 ? b.XMax : b.YMax;
            if (any)
            {
                rising &= min >= prevMin && max >= prevMax;
                falling &= min <= prevMin && max <= prevMax;
            }
            prevMin = min;
            prevMax = max;
            any = true;
        }
        if (!any || !(rising || falling))
            return false;
        float keyMin = float.NegativeInfinity, keyMax = float.NegativeInfinity;
        for (int i = 0; i < _count; i++)
        {
            if (_hasGraphics[i])
            {
                Rect b = _bounds[i];
                float min = axis == 0 ? b.XMin : b.YMin, max = axis == 0 ? b.XMax : b.YMax;
                (keyMin, keyMax) = rising ? (min, max) : (-max, -min);
            }
            _keyMin[i] = keyMin;
            _keyMax[i] = keyMax;
        }
        _descending = !rising;
        return true;
    }

    #endregion

    #region Visiting

    /// <summary>
    /// The children to visit for a clipping rectangle given in this transform's space, in sibling order: those whose
    /// graphics reach into it (none when it is empty) and those it does not clip.
    /// </summary>
    public List<int> Candidates(Rect clip, bool clipEmpty)
    {
        List<int> into = _candidates;
        into.Clear();
        int lo = 0, hi = _count - 1;
        if (clipEmpty)
        {
            hi = -1;
        }
        else if (_axis >= 0)
        {
            float qMin = _axis == 0 ? clip.XMin : clip.YMin, qMax = _axis == 0 ? clip.XMax : clip.YMax;
            if (_descending)
                (qMin, qMax) = (-qMax, -qMin);
            lo = FirstWithMaxAtLeast(qMin);
            hi = LastWithMinAtMost(qMax);
        }
        int u = 0;
        for (int i = lo; i <= hi; i++)
        {
            while (u < _unclippedCount && _unclipped[u] < i)
                into.Add(_unclipped[u++]);
            if (u < _unclippedCount && _unclipped[u] == i)
            {
                into.Add(_unclipped[u++]);
                continue;
            }
            if (_hasGraphics[i] && Overlaps(_bounds[i], clip))
                into.Add(i);
        }
        while (u < _unclippedCount)
            into.Add(_unclipped[u++]);
        return into;
    }

    private int FirstWithMaxAtLeast(float q)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_keyMax[mid] >= q)
                hi = mid;
            else
                lo = mid + 1;
        }
        return lo;
    }

    private int LastWithMinAtMost(float q)
    {
        int lo = -1, hi = _count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >>> 1;
            if (_keyMin[mid] <= q)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }

    /// <summary>
    /// Records that <paramref name="visited"/> (ascending) were visited in <paramref name="update"/> and puts into
    /// <paramref name="left"/> the children visited before but not now, whose graphics must be culled.
    /// </summary>
    public void EndVisits(List<int> visited, int update, List<int> left)
    {
        left.Clear();
        foreach (int i in visited)
            _visitedIn[i] = update;
        for (int k = 0; k < _visibleCount; k++)
        {
            int i = _visible[k];
            if (i < _count && _visitedIn[i] != update)
                left.Add(i);
        }
        _visibleCount = visited.Count;
        visited.CopyTo(_visible);
        _lastUpdate = update;
    }

    #endregion

    private static bool Overlaps(Rect a, Rect b) => a.XMin <= b.XMax && a.XMax >= b.XMin && a.YMin <= b.YMax && a.YMax >= b.YMin;
}
