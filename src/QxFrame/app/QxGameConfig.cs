namespace QxFrame;

/// <summary>Game-wide settings that the framework does not know; the game's subclass is picked like the framework configuration's.</summary>
public partial class QxGameConfig
{
    public static QxGameConfig Instance { get; private set; } = CreateInstance(new Priority5());

    public static QxGameConfig CreateInstance(PriorityBase ter) => new();
}
