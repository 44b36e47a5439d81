namespace QxFrame;

/// <summary>The game's configuration.</summary>
public class ClientAppConfig : QxFrameConfig
{
    public override int ScreenDesignHeight() => 1280;

    public override string AppName() => "plinthar";

    /// <summary>The storage root followed by "log/".</summary>
    public override string LogFilePath() => AppStoragePath() + "log/";

    public override int ShaderLOD_High() => 800;

    public override int ShaderLOD_Middle() => 500;

    public override int ShaderLOD_Low() => 300;

    public override bool PopAlphaBgAct() => true;
}

public partial class QxFrameConfig
{
    /// <summary>The game's factory; nearer to <see cref="Priority5"/> than the framework's.</summary>
    public static QxFrameConfig CreateInstance(Priority2 ter) => new ClientAppConfig();
}
