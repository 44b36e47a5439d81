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

    /// <summary>
    /// The demo's update key (ECDSA P-256), generated for the demo only: its private half is src/Client/Keys, so anyone can
    /// sign for it. A game ships its own key here and keeps the private half out of the repository.
    /// </summary>
    public override string UpdatePublicKey() =>
        "-----BEGIN PUBLIC KEY-----\n"
        + "MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAEodDyI0Z8WTl5c1jpx/uzI1z8z0TQ\n"
        + "3ek6J2Tuom9rhejQ7u8XuIDSQkVCqi8XfihLJeD9V9fSEx1t/IIJQaAwwA==\n"
        + "-----END PUBLIC KEY-----\n";
}

public partial class QxFrameConfig
{
    /// <summary>The game's factory; nearer to <see cref="Priority5"/> than the framework's.</summary>
    public static QxFrameConfig CreateInstance(Priority2 ter) => new ClientAppConfig();
}
