namespace Engine;

/// <summary>The system's memory figures from /proc/meminfo.</summary>
internal static class MemInfo
{
    /// <summary>Total and available memory in kilobytes; 0 for a figure that cannot be read (not Linux, /proc hidden).</summary>
    public static (long TotalKb, long AvailableKb) Read()
    {
        long total = 0, available = 0;
        try
        {
            foreach (string line in File.ReadLines("/proc/meminfo"))
            {
                if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    total = Kilobytes(line);
                else if (line.StartsWith("MemAvailable:", StringComparison.Ordinal))
                    available = Kilobytes(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return (total, available);
    }

    private static long Kilobytes(string line)
    {
        string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length > 1 && long.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long v) ? v : 0;
    }
}
