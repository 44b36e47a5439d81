namespace QxFrame;

/// <summary>The game's settings; nothing of its own yet.</summary>
public class ClientGameConfig : QxGameConfig;

public partial class QxGameConfig
{
    public static QxGameConfig CreateInstance(Priority2 ter) => new ClientGameConfig();
}
