namespace QxAction;

/// <summary>
/// A jagged, randomly displaced polyline (a lightning bolt) from a start to an end point, and the point at a fraction
/// of the way along it. The track lists the bolt as pairs of points, one pair per segment; the last pair closes on the
/// end point and is not measured.
/// </summary>
/// <remarks>A plain object for one thread. Randomness comes from the shared generator unless one is given.</remarks>
public class CCLightningTrack
{
    private readonly Random? _random;
    private float _sway;
    private float _jaggedness;
    private readonly CCPoint _start;
    private readonly CCPoint _end;
    private List<CCPoint> _track;
    private float[] _lengths = [];
    private float _totalLength;
    private readonly float _straightLength;
    private readonly CCPoint _direction;

    public CCLightningTrack(CCPoint start, CCPoint end) : this(start, end, null) { }

    /// <param name="start">Where the bolt begins.</param>
    /// <param name="end">Where the bolt ends.</param>
    /// <param name="random">The source of the displacements; null uses the shared generator.</param>
    public CCLightningTrack(CCPoint start, CCPoint end, Random? random)
    {
        _random = random;
        _sway = 65f;
        _jaggedness = 1f / _sway;
        _start = start;
        _end = end;
        _track = CreateBolt(start, end);
        CCPoint dir = end - start;
        dir.Normalize();
        _direction = dir;
        _straightLength = (end - start).Length;
    }

    /// <summary>The bolt's points, two per segment (the same list until the bolt is rebuilt).</summary>
    public List<CCPoint> Track => _track;

    /// <summary>The largest sideways displacement (at least 1); setting it rebuilds the bolt at random.</summary>
    public float Sway
    {
        get => _sway;
        set
        {
            _sway = Math.Max(value, 1f);
            _jaggedness = 1f / _sway;
            _track = CreateBolt(_start, _end);
        }
    }

    private float NextRandom() => _random is null ? CCMacros.CCRandomBetween0And1() : CCMacros.UnitFloat(_random);

    /// <summary>A new bolt from <paramref name="source"/> to <paramref name="dest"/>; its segment lengths become this track's.</summary>
    public virtual List<CCPoint> CreateBolt(CCPoint source, CCPoint dest)
    {
        var results = new List<CCPoint>();
        CCPoint tangent = dest - source;
        CCPoint normal = CCPoint.Normalize(new CCPoint(tangent.Y, -tangent.X));
        float length = tangent.Length;
        var positions = new List<float> { 0f };
        for (int k = 0; k < length * 0.25f; k++)
            positions.Add(NextRandom());
        positions.Sort();
        var lengths = new List<float>();
        _totalLength = 0f;
        CCPoint prevPoint = source;
        float prevDisplacement = 0f;
        for (int i = 1; i < positions.Count; i++)
        {
            float pos = positions[i];
            float scale = (length * _jaggedness) * (pos - positions[i - 1]);
            float envelope = pos > 0.95f ? 20f * (1f - pos) : 1f;
            float displacement = _sway * 2f * NextRandom() - _sway;
            displacement -= (1f - scale) * (displacement - prevDisplacement);
            displacement *= envelope;
            CCPoint point = source + tangent * pos + normal * displacement;
            results.Add(prevPoint);
            results.Add(point);
            float segment = (point - prevPoint).Length;
            lengths.Add(segment);
            _totalLength += segment;
            prevPoint = point;
            prevDisplacement = displacement;
        }
        results.Add(prevPoint);
        results.Add(dest);
        _lengths = lengths.ToArray();
        return results;
    }

    /// <summary>
    /// The point at the fraction <paramref name="position"/> of the way along the bolt; past the measured segments, the
    /// straight line's point; the end point beyond that. A track whose ends coincide gives its start.
    /// </summary>
    public virtual CCPoint GetPoint(float position)
    {
        float d = _totalLength * position;
        for (int j = 0; j < _lengths.Length; j++)
        {
            if (d - _lengths[j] <= 0f)
            {
                CCPoint a = _track[2 * j];
                CCPoint along = _track[2 * j + 1] - a;
                along.Normalize();
                return a + along * d;
            }
            d -= _lengths[j];
        }
        if (_straightLength == 0f)
            return _start;
        float target = _straightLength * position;
        for (int c = 0; c < _track.Count; c += 2)
        {
            float a = CCPoint.Dot(_track[c] - _start, _direction);
            if (target > a)
                continue;
            float b = CCPoint.Dot(_track[c + 1] - _start, _direction);
            return CCPoint.Lerp(_track[c], _track[c + 1], (target - a) / (b - a));
        }
        return _end;
    }
}
