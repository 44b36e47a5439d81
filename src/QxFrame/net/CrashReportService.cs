using Engine;

namespace QxFrame;

/// <summary>The place reserved for a crash-report service; it does nothing.</summary>
public sealed class CrashReportService : Behaviour
{
}
