using System.Collections;
using Engine;
using Engine.Content;

namespace QxFrame;

/// <summary>
/// The shader service: a component on the system manager's object that loads the shader bundle "shaders.trevlin" at
/// bring-up and registers under its own type once the bundle's blur shader "QxMobileBlur" is loaded, so that whoever
/// finds the service can load the shader synchronously. Main thread only.
/// </summary>
/// <remarks>
/// The shader handle is retained for the rest of the run. A shader that fails to load, or is not loaded within
/// <see cref="ShaderLoadTimeout"/> real seconds, is reported as an error naming the bundle, and the bring-up goes on
/// without the service.
/// </remarks>
public class ShaderManager : ServiceBehaviour, IService
{
    /// <summary>The shader bundle.</summary>
    public const string ShaderBundle = "shaders.trevlin";

    /// <summary>The shader whose arrival the manager waits for.</summary>
    public const string BlurShaderName = "QxMobileBlur";

    /// <summary>An asset of the shader bundle kept in the manager's release list.</summary>
    public const string AdditiveMaskName = "Additive Mask";

    private ShaderList? shaderList;
    private ShaderVariantCollection? variantCollection;
    private LoadedAsset? _blurShader;

    /// <summary>Real seconds the binding waits for the blur shader before it gives up (60 at start; 0 or less: no limit).</summary>
    public float ShaderLoadTimeout { get; set; } = 60;

    /// <summary>The shader list of the instance made by <see cref="OnShaderGameObjectLoadEnd"/>; none before.</summary>
    public ShaderList? ShaderList => shaderList;

    /// <summary>The collection passed to <see cref="OnShaderVariantCollectionLoadEnd"/>; none before.</summary>
    public ShaderVariantCollection? VariantCollection => variantCollection;

    /// <summary>The retained handle of "QxMobileBlur"; none before the binding asked for it.</summary>
    public LoadedAsset? BlurShader => _blurShader;

    /// <summary>
    /// Loads the shader bundle, asks for "QxMobileBlur" (retained once, for good) and "Additive Mask" (into the release
    /// list), then checks once per frame, this one first, whether the shader is loaded; when it is, registers the manager
    /// and runs the base routine.
    /// </summary>
    public override IEnumerator BindService()
    {
        if (Services.GetService<IAssetService>() is not { } assetService)
        {
            Diagnostic.Error("ShaderManager: no asset service to load the shader bundle \"" + ShaderBundle + "\" with; the shader manager is not available", true);
            yield break;
        }
        assetService.LoadAssetBundle(ShaderBundle, null);
        bool failed = false;
        LoadedAsset? shader = assetService.LoadAsset<Shader>(ShaderBundle, BlurShaderName, (s, _) => failed |= s is null, false);
        if (shader is not null)
        {
            shader.Retain();
            _blurShader = shader;
        }
        LoadObjectAssetToBehaviour(ShaderBundle, AdditiveMaskName, null);

        // A bundle without the shader, or one that does not load, would keep start-up waiting for ever.
        float since = Time.RealtimeSinceStartup;
        while (shader is not { IsLoaded: true })
        {
            if (shader is null || failed || (ShaderLoadTimeout > 0 && Time.RealtimeSinceStartup - since > ShaderLoadTimeout))
            {
                Diagnostic.Error("ShaderManager: the shader \"" + BlurShaderName + "\" of the bundle \"" + ShaderBundle
                                 + "\" did not load" + (failed ? "" : " within " + ShaderLoadTimeout + "s")
                                 + "; the shader manager is not available", true);
                yield break;
            }
            yield return null;
        }
        Services.AddService(this);
        yield return base.BindService();
    }

    /// <summary>
    /// Instantiates the template, keeps the instance over scene loads and takes its <see cref="QxFrame.ShaderList"/>.
    /// Shaped as an asset callback; nothing in the framework passes it to a load.
    /// </summary>
    public void OnShaderGameObjectLoadEnd(SceneObject? go, string shaderBundle)
    {
        if (!EngineObject.IsAlive(go))
            return;
        SceneObject instance = EngineObject.Instantiate(go!);
        EngineObject.DontDestroyOnLoad(instance);
        shaderList = instance.GetComponent<ShaderList>();
    }

    /// <summary>Keeps the collection and warms it up. Shaped as an asset callback; nothing in the framework passes it to a load.</summary>
    public void OnShaderVariantCollectionLoadEnd(ShaderVariantCollection? collection, string shaderBundle)
    {
        variantCollection = collection;
        collection?.WarmUp();
    }
}
