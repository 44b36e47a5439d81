using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using QxPlugins;

namespace QxFrame;

/// <summary>
/// The top UI canvas and the application's tips: the simple tip (toast messages), the general tooltip and the image
/// tip. The client's game system sets the canvas and waits until both text tips have loaded. Main thread only.
/// </summary>
/// <remarks>
/// Each text tip's template is asked for once; reading <see cref="Tips"/> or <see cref="SimpleTips"/> before it has
/// arrived answers none.
/// </remarks>
public class UIOverlay
{
    /// <summary>The general tooltip's template in the common bundle.</summary>
    public const string TipsTemplate = "tooltips";

    /// <summary>The simple tip's template in the common bundle.</summary>
    public const string SimpleTipsTemplate = "simple_tips";

    private Canvas? _topCanvas;
    private Tooltip? _tips;
    private Tooltip? _simpleTips;
    private bool _tipsRequested;
    private bool _simpleTipsRequested;

    /// <summary>The one overlay.</summary>
    public static UIOverlay Instance { get; private set; } = new();

    /// <summary>The image tip, found as the top canvas's child "ImageTips"; none without one.</summary>
    public ImageTips? IamgeTips { get; private set; }

    /// <summary>The canvas on top of all stage UI; setting it sets up the image tip when the canvas has its child.</summary>
    public Canvas? TopCanvas
    {
        get => _topCanvas;
        set
        {
            _topCanvas = value;
            if (EngineObject.IsAlive(value) && value.Transform.Find("ImageTips") is { } child)
            {
                IamgeTips = child.SceneObject.GetComponent<ImageTips>() ?? child.SceneObject.AddComponent<ImageTips>();
                IamgeTips?.Init();
            }
        }
    }

    /// <summary>The general tooltip; none until its template has arrived (the first read asks for it).</summary>
    public Tooltip? Tips => Loaded(ref _tips, ref _tipsRequested, TipsTemplate, t => _tips = t);

    /// <summary>The simple tip; none until its template has arrived (the first read asks for it).</summary>
    public Tooltip? SimpleTips => Loaded(ref _simpleTips, ref _simpleTipsRequested, SimpleTipsTemplate, t => _simpleTips = t);

    private Tooltip? Loaded(ref Tooltip? tip, ref bool requested, string template, Action<Tooltip> keep)
    {
        if (EngineObject.IsAlive(tip))
            return tip;
        if (requested && tip is null)
            return null;
        // A tip destroyed with its canvas is asked for again.
        tip = null;
        IAssetService? assets = Services.GetService<IAssetService>();
        if (assets is null)
            return null;
        requested = true;
        assets.LoadAsset<SceneObject>(UIBundles.Common, template, (asset, _) =>
        {
            if (asset is null)
            {
                Diagnostic.Error("UIOverlay: the tip template " + template + " could not be loaded", true);
                return;
            }
            SceneObject copy = EngineObject.Instantiate(asset);
            copy.Transform.SetParent(_topCanvas?.Transform, false);
            Tooltip? t = copy.GetComponent<Tooltip>() ?? copy.AddComponent<Tooltip>();
            if (t is not null)
                keep(t);
        }, true);
        return null;
    }

    /// <summary>A toast: <paramref name="text"/> in bold, in the middle of the screen or at 77.5 % of its height.</summary>
    public void ShowCommonTips(string? text, bool isShowMiddle, float lifetime) =>
        ShowCommonTipsByPos("<b>" + text + "</b>", isShowMiddle ? 0.5f : 0.775f, isShowMiddle ? TipsAnchor.MiddleCenter : TipsAnchor.UpperCenter, lifetime);

    /// <summary>
    /// Plays the tip sound (when a sound-bank player is set and there is an image tip) and shows <paramref name="text"/>
    /// on the simple tip at the middle of the screen's width and <paramref name="normal_y"/> of its height; dropped while
    /// the simple tip has not loaded.
    /// </summary>
    public void ShowCommonTipsByPos(string? text, float normal_y, TipsAnchor anchor, float lifetime)
    {
        if (IamgeTips is not null && QxPluginAudioPlayDelegate.PlayBankFunc is { } play)
        {
            play(new BankPlayData
            {
                gameObject = IamgeTips.SceneObject,
                bank_bankName = "SFX.bnk",
                bank_eventName = "commonTips",
                isBackGround = false,
            });
        }
        if (SimpleTips is not { } tips)
            return;
        Camera? cam = Camera.Main;
        float width = cam?.PixelWidth ?? Screen.Width;
        float height = cam?.PixelHeight ?? Screen.Height;
        tips.ShowTooltip(text, new Vector3((int)width / 2, height * normal_y, 0), anchor, true, 0, 0, false, lifetime);
    }

    /// <summary>Hides the simple tip when it exists.</summary>
    public void HideCommonTips()
    {
        if (EngineObject.IsAlive(_simpleTips))
            _simpleTips.HideTooltip();
    }

    /// <summary>A fresh overlay, for tests.</summary>
    internal static void Reset() => Instance = new UIOverlay();
}
