namespace QxFrame;

/// <summary>Threshold of <see cref="SoundLog"/>: a line is written when its level is at or above it.</summary>
public enum LogLevel
{
    Debug = 0,
    Warn = 1,
    Error = 2,
}
