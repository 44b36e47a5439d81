namespace QxFrame;

// The setting of the hot update's signature check.
public partial class QxFrameConfig
{
    /// <summary>
    /// The public key (PEM, ECDSA P-256) whose signature an update manifest must carry (<see cref="UpdateManifest"/>);
    /// empty, as here, accepts no manifest. The game's configuration sets its own.
    /// </summary>
    public virtual string UpdatePublicKey() => "";
}
