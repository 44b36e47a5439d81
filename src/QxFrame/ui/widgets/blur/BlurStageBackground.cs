using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// A still, blurred snapshot of what one camera sees, shown on this object's raw image: <see cref="Blur"/> renders the
/// camera once, blurs the picture with pairs of passes 1 and 2 of <see cref="blurShader"/> and copies it into a texture
/// of its own. Nothing changes until the next <see cref="Blur"/>. Main thread only.
/// </summary>
/// <remarks>The snapshot has the screen's size at the time of the call shifted right by <see cref="downsample"/>; it is
/// made again after the screen changed size.</remarks>
public class BlurStageBackground : Behaviour
{
    /// <summary>The camera of the last <see cref="Blur"/>.</summary>
    public Camera? targetCameraObj;

    private Transform? _ownTransform;
    private RenderTexture? _blurTarget;

    /// <summary>The snapshot is the screen's size shifted right by this many bits.</summary>
    public int downsample = 1;

    /// <summary>Blur radius in texels of the snapshot before the down-sampling.</summary>
    public float blurSize;

    /// <summary>Pairs of blur passes; 0 or less copies the camera image unblurred.</summary>
    public int blurIterations = 2;

    /// <summary>The blur shader (passes 1 and 2 are used).</summary>
    public Shader? blurShader;

    private Material? _blurMaterial;
    private Texture2D? _snapshot;

    /// <summary>The texture shown; none before the first blur.</summary>
    public Texture2D? Snapshot => _snapshot;

    /// <summary>The blur material, made on first use; none without a shader.</summary>
    public Material? blurMaterial => BlurPasses.Material(ref _blurMaterial, blurShader);

    protected override void Awake() => _ownTransform = Transform;

    /// <summary>Takes a blurred snapshot of what <paramref name="cam"/> sees (over its whole target) and shows it.</summary>
    public void Blur(Camera cam)
    {
        ArgumentNullException.ThrowIfNull(cam);
        _snapshot = BlurPasses.SizedToScreen(_snapshot, downsample);
        targetCameraObj = cam;
        _blurTarget = BlurPasses.TakeTarget(_snapshot);
        if (_blurTarget is null)
            return;
        BlurPasses.RenderInto(cam, _blurTarget);
        blurCameraTexture(ref _blurTarget);
        BlurPasses.CopyInto(_blurTarget, _snapshot);
        if ((_ownTransform ?? Transform).SceneObject.GetComponent<RawImage>() is { } image)
            image.Texture = _snapshot;
        RenderTexture.ReleaseTemporary(_blurTarget);
        _blurTarget = null;
    }

    /// <summary>Blurs <paramref name="cameraRenderTexture"/> and replaces it with the result.</summary>
    public void blurCameraTexture(ref RenderTexture cameraRenderTexture) =>
        BlurPasses.Run(ref cameraRenderTexture, blurMaterial, blurSize, blurIterations, downsample);

    protected override void OnDestroy()
    {
        if (_blurTarget is not null)
        {
            RenderTexture.ReleaseTemporary(_blurTarget);
            _blurTarget = null;
        }
        if (_snapshot is not null && EngineObject.IsAlive(_snapshot))
            EngineObject.Destroy(_snapshot);
        _snapshot = null;
        if (_blurMaterial is not null && EngineObject.IsAlive(_blurMaterial))
            EngineObject.Destroy(_blurMaterial);
    }
}
