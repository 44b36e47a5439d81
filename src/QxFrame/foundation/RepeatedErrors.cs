namespace QxFrame;

/// <summary>
/// Keeps an error that repeats from flooding the log: the first few failures of one place are written in full, later
/// ones are counted and one line per interval gives the count; a place that has not failed for a whole interval starts
/// over (its count written first, when there is one).
/// </summary>
/// <remarks>Times are seconds on any clock that only moves forward. Safe for any thread.</remarks>
internal sealed class RepeatedErrors(int fullWrites, double intervalSeconds)
{
    private sealed class Place(string text)
    {
        public readonly string Text = text;
        public int Written;
        public int Counted;
        public double CountSince;
        public double LastSeen;
    }

    private readonly Dictionary<string, Place> _places = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    public int FullWrites => fullWrites;

    public double IntervalSeconds => intervalSeconds;

    /// <summary>
    /// Notes one failure of <paramref name="place"/>; true when it is to be written in full. A line that reports the
    /// failures counted over the interval just ended comes back in <paramref name="countLine"/>.
    /// </summary>
    /// <param name="place">What tells the failures of one place apart from others (the message and where it was raised).</param>
    /// <param name="text">What the count line names the failure by.</param>
    /// <param name="now">The time of the failure.</param>
    /// <param name="countLine">The count line due now, or null.</param>
    public bool Note(string place, string text, double now, out string? countLine)
    {
        countLine = null;
        lock (_lock)
        {
            if (_places.TryGetValue(place, out Place? p) && now - p.LastSeen >= intervalSeconds)
            {
                // It had stopped failing: what it counted is said, and it starts over.
                countLine = CountLine(p, p.LastSeen);
                _places.Remove(place);
                p = null;
            }
            if (p is null)
            {
                p = new Place(text);
                _places.Add(place, p);
            }
            p.LastSeen = now;
            if (p.Written < fullWrites)
            {
                p.Written++;
                if (p.Written == fullWrites)
                    p.CountSince = now;
                return true;
            }
            p.Counted++;
            if (now - p.CountSince >= intervalSeconds)
                countLine ??= CountLine(p, now);
            return false;
        }
    }

    /// <summary>The count lines of places that have not failed for an interval, which then start over.</summary>
    public List<string>? Sweep(double now)
    {
        lock (_lock)
        {
            if (_places.Count == 0)
                return null;
            List<string>? lines = null;
            List<string>? gone = null;
            foreach ((string key, Place p) in _places)
            {
                if (now - p.LastSeen < intervalSeconds)
                    continue;
                if (CountLine(p, p.LastSeen) is { } line)
                    (lines ??= new List<string>()).Add(line);
                (gone ??= new List<string>()).Add(key);
            }
            if (gone is not null)
            {
                foreach (string key in gone)
                    _places.Remove(key);
            }
            return lines;
        }
    }

    // The failures counted since the last count line, up to <end>; the count starts again.
    private static string? CountLine(Place p, double end)
    {
        if (p.Counted == 0)
            return null;
        string line = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{p.Text} (repeated {p.Counted} more times in {Math.Max(0, end - p.CountSince):0} s)");
        p.Counted = 0;
        p.CountSince = end;
        return line;
    }
}
