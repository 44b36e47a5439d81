using System.Globalization;

namespace QxFrame;

/// <summary>One logged line as the caller left it: its text and what its stamp is made of.</summary>
internal readonly struct LogLine(string text, long utcTicks, float seconds, int number, bool mainThread, CultureInfo culture)
{
    public readonly string Text = text;
    /// <summary>The UTC time of the call, for the "[HH:mm:ss]" prefix and the file's name and date.</summary>
    public readonly long UtcTicks = utcTicks;
    public readonly float Seconds = seconds;
    /// <summary>The frame number on the main thread, the thread's id elsewhere.</summary>
    public readonly int Number = number;
    public readonly bool MainThread = mainThread;
    /// <summary>The caller's culture, which formats the seconds.</summary>
    public readonly CultureInfo Culture = culture;
}
