using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace QxFrame;

/// <summary>Called after a blur with the argument given to <see cref="BlurBackground.Blur(BlurComplete, object)"/>.</summary>
public delegate void BlurComplete(object? param);

/// <summary>
/// The blurred background of a pop-up manager (a raw image): on request renders the cameras that draw the scene below
/// its camera canvas into an off-screen target, blurs it with pairs of passes of the "QxMobileBlur" shader, copies the
/// result into a texture of its own and shows that on its raw image. Main thread only.
/// </summary>
/// <remarks>
/// The shown texture always has the screen's current size shifted right by <see cref="downsample"/>: it is made again
/// when the screen changed size. Temporary render textures are back in the pool when a blur returns. On a canvas that
/// draws over the screen without a camera (an overlay, or a camera canvas without its camera) there is nothing to
/// capture: the image then draws nothing (it still catches touches) until a blur captures again.
/// </remarks>
public class BlurBackground : QxBehaviour, IBlurBackground
{
    /// <summary>The shader asked for by <see cref="Init"/>, in <see cref="ShaderManager.ShaderBundle"/>.</summary>
    public const string BlurShaderName = ShaderManager.BlurShaderName;

    [SerializeField] private SceneObject? _targetCameraObj;
    private Transform? _ownTransform;
    private BlurComplete? _blurComplete;
    private object? _blurParam;
    private RenderTexture? _renderTexture;

    /// <summary>When false, <see cref="Init"/> sets <see cref="blurSize"/> 2 and <see cref="blurIterations"/> 4.</summary>
    public bool customParam;

    /// <summary>The capture is the screen's size shifted right by this many bits.</summary>
    public int downsample = 1;

    /// <summary>Blur spread in texels of the capture before the down-sampling.</summary>
    public float blurSize;

    /// <summary>Pairs of blur passes.</summary>
    public int blurIterations = 2;

    /// <summary>The blur shader; <see cref="Init"/> loads it.</summary>
    public Shader? blurShader;

    private Material? _blurMaterial;
    private Texture? _savedTexture;
    private readonly List<Camera> _cameraList = new();
    private Texture2D? _captureTexture;

    /// <summary>The camera object that <see cref="Render"/>, <see cref="Blur1"/>, <see cref="Show"/> and <see cref="Hide"/> act on.</summary>
    public SceneObject? targetCameraObj
    {
        get => _targetCameraObj;
        set => _targetCameraObj = value;
    }

    /// <summary>Set by the pop-up helpers after each blur.</summary>
    public bool isBlurred { get; set; }

    /// <summary>The texture the last blur showed; none before the first.</summary>
    public Texture2D? CaptureTexture => _captureTexture;

    /// <summary>The cameras the last <see cref="Blur()"/> captured, lowest depth first.</summary>
    public IReadOnlyList<Camera> CameraList => _cameraList;

    protected override void Awake()
    {
        base.Awake();
        _ownTransform = Transform;
    }

    /// <summary>Sets the default blur unless <see cref="customParam"/>, and loads the blur shader synchronously through the asset service.</summary>
    public void Init()
    {
        if (!customParam)
        {
            blurSize = 2;
            blurIterations = 4;
        }
        if (Services.GetService<IAssetService>()?.LoadAssetSync<Shader>(ShaderManager.ShaderBundle, BlurShaderName, false) is { } handle)
        {
            this.addToReleaseListAndRetain(handle);
            blurShader = handle.GetAsset<Shader>();
        }
        if (blurShader is null)
            Diagnostic.Log("Init blurShader == null", true);
    }

    /// <summary>The blur material, made from <see cref="blurShader"/> on first use; none without a shader.</summary>
    public Material? blurMaterial => BlurPasses.Material(ref _blurMaterial, blurShader);

    private RawImage? Image => (_ownTransform ?? Transform).SceneObject.GetComponent<RawImage>();

    /// <summary>
    /// Captures the cameras below the raw image's camera canvas (active, not deeper than the canvas camera, drawing to the
    /// screen; lowest depth first), blurs the capture, shows it on the raw image and then calls the completion callback.
    /// </summary>
    public void Blur()
    {
        _captureTexture = BlurPasses.SizedToScreen(_captureTexture, downsample);
        RawImage? image = Image;
        CollectCameras(image);
        if (_cameraList.Count == 0)
        {
            // Nothing draws below this canvas through a camera: show nothing rather than a picture of nothing.
            if (image is not null)
            {
                image.Texture = null;
                image.CanvasRenderer.SetAlpha(0);
            }
            Complete();
            return;
        }
        _renderTexture = BlurPasses.TakeTarget(_captureTexture);
        if (_renderTexture is null)
            return;
        // The pop-ups were hidden or shown for this capture a moment ago: draw what they look like now.
        Canvas.ForceUpdateCanvases();
        foreach (Camera cam in _cameraList)
            BlurPasses.RenderInto(cam, _renderTexture);
        Blur(ref _renderTexture);
        ShowCapture(image);
        Complete();
    }

    /// <summary>Stores the callback and its argument, hides the background and runs <see cref="Blur()"/>.</summary>
    public void Blur(BlurComplete? blurCompleteCallBack, object? param)
    {
        _blurComplete = blurCompleteCallBack;
        _blurParam = param;
        (_ownTransform ?? Transform).SceneObject.SetActive(false);
        Blur();
    }

    /// <summary>Blurs <paramref name="cameraRenderTexture"/> and replaces it with the result.</summary>
    public void Blur(ref RenderTexture cameraRenderTexture) =>
        BlurPasses.Run(ref cameraRenderTexture, blurMaterial, blurSize, blurIterations, downsample);

    /// <summary>
    /// Captures only <see cref="targetCameraObj"/>'s camera, blurs it and shows it on the raw image, keeping the texture
    /// shown before for <see cref="RestoreTexture"/>; then calls the completion callback.
    /// </summary>
    public void Blur1()
    {
        _captureTexture = BlurPasses.SizedToScreen(_captureTexture, downsample);
        _renderTexture = BlurPasses.TakeTarget(_captureTexture);
        if (_renderTexture is null)
            return;
        if (_targetCameraObj?.GetComponent<Camera>() is { } cam && EngineObject.IsAlive(cam))
            BlurPasses.RenderInto(cam, _renderTexture);
        RenderTexture.Active = null;
        Blur(ref _renderTexture);
        RawImage? image = Image;
        if (image is not null && image.Texture != _captureTexture)
            _savedTexture = image.Texture;
        ShowCapture(image);
        Complete();
    }

    // Copies the blurred target into the capture texture, shows that, and gives the target back to the pool.
    private void ShowCapture(RawImage? image)
    {
        if (_renderTexture is null || _captureTexture is null)
            return;
        BlurPasses.CopyInto(_renderTexture, _captureTexture);
        if (image is not null)
        {
            image.Texture = _captureTexture;
            image.CanvasRenderer.SetAlpha(1);
        }
        RenderTexture.ReleaseTemporary(_renderTexture);
        _renderTexture = null;
    }

    private void Complete() => _blurComplete?.Invoke(_blurParam);

    private void CollectCameras(RawImage? image)
    {
        _cameraList.Clear();
        Canvas? canvas = image is null ? null : RootCanvasAbove(image.Transform);
        if (canvas is not { RenderMode: RenderMode.ScreenSpaceCamera, WorldCamera: { } canvasCamera } || !EngineObject.IsAlive(canvasCamera))
            return;
        foreach (Camera cam in Camera.AllCameras)
            if (cam.SceneObject.ActiveInHierarchy && cam.Depth <= canvasCamera.Depth && cam.TargetTexture is null)
                _cameraList.Add(cam);
        // Stable: cameras of one depth keep the engine's order.
        List<Camera> sorted = _cameraList.OrderBy(c => c.Depth).ToList();
        _cameraList.Clear();
        _cameraList.AddRange(sorted);
    }

    // The outermost canvas above the object; found by walking up, since the object is inactive while it blurs.
    private static Canvas? RootCanvasAbove(Transform t)
    {
        Canvas? root = null;
        for (Transform? p = t; p is not null; p = p.Parent)
            if (p.SceneObject.GetComponent<Canvas>() is { } c)
                root = c;
        return root;
    }

    /// <summary>Renders <see cref="targetCameraObj"/>'s camera once into the current capture target, when both exist.</summary>
    public void Render()
    {
        if (_renderTexture is not null && _targetCameraObj?.GetComponent<Camera>() is { } cam)
            BlurPasses.RenderInto(cam, _renderTexture);
    }

    /// <summary>Shows the background and hides <see cref="targetCameraObj"/>.</summary>
    public void Show()
    {
        (_ownTransform ?? Transform).SceneObject.SetActive(true);
        if (EngineObject.IsAlive(_targetCameraObj))
            _targetCameraObj.SetActive(false);
    }

    /// <summary>Hides the background and shows <see cref="targetCameraObj"/> again.</summary>
    public void Hide()
    {
        SceneObject.SetActive(false);
        if (EngineObject.IsAlive(_targetCameraObj))
            _targetCameraObj.SetActive(true);
    }

    /// <summary>Puts back the texture the raw image showed before <see cref="Blur1"/>.</summary>
    public void RestoreTexture()
    {
        if ((_ownTransform ?? Transform).SceneObject.GetComponent<RawImage>() is { } image)
            image.Texture = _savedTexture;
    }

    /// <summary>Does nothing.</summary>
    public void GetCurRenderTexture()
    {
    }

    protected override void OnDestroy()
    {
        if (_renderTexture is not null)
        {
            RenderTexture.ReleaseTemporary(_renderTexture);
            _renderTexture = null;
        }
        if (_captureTexture is not null && EngineObject.IsAlive(_captureTexture))
            EngineObject.Destroy(_captureTexture);
        _captureTexture = null;
        if (_blurMaterial is not null && EngineObject.IsAlive(_blurMaterial))
            EngineObject.Destroy(_blurMaterial);
        base.OnDestroy();
    }
}
