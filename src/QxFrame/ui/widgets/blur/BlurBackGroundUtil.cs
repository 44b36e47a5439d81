using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace QxFrame.Item;

/// <summary>
/// Puts the one blurred background of a pop-up manager behind its pop-ups: loads it, and at every opening and closing of
/// a blurred pop-up captures the screen again with only the pop-ups below the topmost blurred one visible, then places
/// the blur just below that pop-up. A blur background without a blur component is a flat black mask. Main thread only.
/// </summary>
public static class BlurBackGroundUtil
{
    /// <summary>The bundle of the framework's common templates.</summary>
    public const string CommonBundle = UIBundles.Common;

    /// <summary>The blur background template in <see cref="CommonBundle"/>.</summary>
    public const string BlurTemplateName = "blur_bg";

    private static readonly Color BlurTint = new(0.6f, 0.6f, 0.6f, 1);

    /// <summary>Cameras given by <see cref="ReplaceCameraList"/>; nothing here reads them.</summary>
    public static List<Camera>? CameraList { get; private set; }

    /// <summary>Stores <paramref name="cameras"/>.</summary>
    public static void ReplaceCameraList(List<Camera>? cameras) => CameraList = cameras;

    /// <summary>
    /// Starts loading the blur background template for <paramref name="panelManeger"/>. Once it arrives its copy becomes
    /// the manager's blur background object: the first child of its pop-up root, inactive, with its blur component set up
    /// and aimed at the scene camera when there is one. Nothing without an asset service.
    /// </summary>
    public static void LoadBlurPrefab(PopManager? panelManeger)
    {
        IAssetService? assets = Services.GetService<IAssetService>();
        if (assets is null)
            return;
        LoadedAsset? handle = null;
        SceneObject? made = null;
        bool answered = false;
        handle = assets.LoadAsset<SceneObject>(CommonBundle, BlurTemplateName, (template, _) =>
        {
            answered = true;
            made = OnBlurLoaded(template, panelManeger);
            if (handle is not null)
                Hold(handle, made);
        }, false);
        if (handle is null)
            return;
        // The blur copy keeps its template's bundle loaded for as long as it lives, whoever else holds the template: one
        // reference of its own, released with the copy (or at once when no copy was made).
        handle.Retain();
        if (answered)
            Hold(handle, made);
    }

    // A blur component of the framework releases the reference when it goes; another kind keeps it for the run.
    private static void Hold(LoadedAsset handle, SceneObject? blurBG)
    {
        if (!EngineObject.IsAlive(blurBG))
        {
            if (handle.RefCount > 0)
                handle.Release();
        }
        else if (blurBG.GetComponent<IBlurBackground>() is QxBehaviour owner)
        {
            owner.addToReleaseList(handle);
        }
    }

    private static SceneObject? OnBlurLoaded(SceneObject? template, PopManager? manager)
    {
        if (template is null || manager is null)
            return null;
        SceneObject blurBG = EngineObject.Instantiate(template);
        blurBG.Transform.SetParent(manager.PopRoot, false);
        blurBG.Transform.SetAsFirstSibling();
        manager.BlurBG = blurBG;
        IBlurBackground blur = blurBG.GetComponent<IBlurBackground>() ?? blurBG.AddComponent<BlurBackground>();
        manager.blur = blur;
        blur.Init();
        blurBG.SetActive(false);
        if (Services.GetService<QxCameraManager>()?.CameraController?.Cam is { } cam && EngineObject.IsAlive(cam))
            blur.targetCameraObj = cam.SceneObject;
        return blurBG;
    }

    /// <summary>
    /// Shows <paramref name="blurBG"/> directly below <paramref name="popLayout"/>, blurred from a capture in which only
    /// the pop-ups below it are visible (and the stage, shown for the capture). Nothing when the blur already lies above
    /// the pop-up. Without a blur component the background is black at the pop-up's alpha.
    /// </summary>
    public static void CreateBlurMask(SceneObject? blurBG, IReadOnlyList<PopLayout?>? popPanelList, PopLayout? popLayout, PopManager? panelManeger)
    {
        if (!EngineObject.IsAlive(blurBG))
        {
            Diagnostic.Log("BlurBackGroundUtil:CreateBlurMask  blurBG is null", true);
            return;
        }
        if (popLayout is null || !EngineObject.IsAlive(popLayout.layoutObject))
        {
            Diagnostic.Log("BlurBackGroundUtil:CreateBlurMask  popLayout is null", true);
            return;
        }
        Transform layout = popLayout.layoutObject.Transform;
        if (blurBG.ActiveSelf && layout.GetSiblingIndex() < blurBG.Transform.GetSiblingIndex())
            return;
        RawImage? image = blurBG.GetComponent<RawImage>();
        if (image is not null)
            image.Color = BlurTint;
        if (blurBG.GetComponent<IBlurBackground>() is { } blur)
        {
            blurBG.SetActive(false);
            var states = new Dictionary<PopLayout, bool>();
            try
            {
                int k = IndexOf(popPanelList, popLayout);
                if (k >= 0)
                {
                    for (int i = popPanelList!.Count - 1; i >= k; i--)
                        Remember(popPanelList[i], states, hide: true);
                    for (int i = k - 1; i >= 0; i--)
                        Remember(popPanelList[i], states, hide: false);
                }
                ShowStageForCapture(panelManeger);
                GenerateBlurBG(blur);
                if (popPanelList is { Count: > 0 })
                {
                    int index = layout.GetSiblingIndex();
                    int blurIndex = blurBG.Transform.GetSiblingIndex();
                    blurBG.Transform.SetSiblingIndex(index < blurIndex ? index : index - 1);
                    PlaceBelow(blurBG, popLayout);
                }
            }
            finally
            {
                Restore(states);
            }
            HideStageAfterCapture(panelManeger);
        }
        else if (image is not null)
        {
            image.Color = new Color(0, 0, 0, popLayout.AlphaMask);
        }
        blurBG.SetActive(true);
    }

    /// <summary>
    /// After a pop-up has closed: hides <paramref name="blurBG"/>, and when a pop-up of <paramref name="popPanelList"/>
    /// still asks for blur, blurs again below the topmost such pop-up and shows the blur beneath it. An empty list clears
    /// the blur's picture.
    /// </summary>
    public static void RemoveBlurMask(SceneObject? blurBG, IReadOnlyList<PopLayout?>? popPanelList, PopManager? panelManeger)
    {
        if (!EngineObject.IsAlive(blurBG))
            return;
        IBlurBackground? blur = blurBG.GetComponent<IBlurBackground>();
        blurBG.SetActive(false);
        if (popPanelList is null)
            return;
        RawImage? image = blurBG.GetComponent<RawImage>();
        if (popPanelList.Count == 0 && image is not null)
            image.Texture = null;
        if (popPanelList.Count == 0 || blur is null)
            return;
        var states = new Dictionary<PopLayout, bool>();
        try
        {
            for (int k = popPanelList.Count - 1; k >= 0; k--)
            {
                PopLayout? top = popPanelList[k];
                if (top is null || !EngineObject.IsAlive(top.layoutObject) || !top.isBlurBackGround)
                    continue;
                for (int i = popPanelList.Count - 1; i >= k; i--)
                    Remember(popPanelList[i], states, hide: true);
                if (image is not null)
                    image.Texture = null;
                ShowStageForCapture(panelManeger);
                for (int i = k - 1; i >= 0; i--)
                    Remember(popPanelList[i], states, hide: false);
                GenerateBlurBG(blur);
                blurBG.SetActive(true);
                int index = top.layoutObject.Transform.GetSiblingIndex();
                if (index < blurBG.Transform.GetSiblingIndex())
                    blurBG.Transform.SetSiblingIndex(index);
                PlaceBelow(blurBG, top);
                HideStageAfterCapture(panelManeger);
                break;
            }
        }
        finally
        {
            Restore(states);
        }
    }

    /// <summary>Runs the blur of <paramref name="blur"/> and marks it blurred; nothing without one.</summary>
    public static void GenerateBlurBG(IBlurBackground? blur)
    {
        if (blur is null)
            return;
        blur.Blur();
        blur.isBlurred = true;
    }

    private static int IndexOf(IReadOnlyList<PopLayout?>? list, PopLayout pop)
    {
        for (int i = 0; list is not null && i < list.Count; i++)
            if (list[i] == pop)
                return i;
        return -1;
    }

    // Records the pop-up's fake-hidden state (the first record counts) and hides or shows it for the capture.
    private static void Remember(PopLayout? pop, Dictionary<PopLayout, bool> states, bool hide)
    {
        if (pop is null || !EngineObject.IsAlive(pop.layoutObject))
            return;
        states.TryAdd(pop, pop.isFakeHide);
        if (hide)
            pop.OnFakeHide();
        else
            pop.OnFakeShow();
    }

    private static void Restore(Dictionary<PopLayout, bool> states)
    {
        foreach ((PopLayout pop, bool wasHidden) in states)
        {
            if (!EngineObject.IsAlive(pop.layoutObject))
                continue;
            if (wasHidden)
                pop.OnFakeHide();
            else
                pop.OnFakeShow();
        }
    }

    private static void ShowStageForCapture(PopManager? manager)
    {
        if (manager is { CurStageShowState: false, ShowCurStageDelegate: { } show })
            show();
    }

    private static void HideStageAfterCapture(PopManager? manager)
    {
        if (manager is { CurStageShowState: false, HideCurStageDelegate: { } hide })
            hide();
    }

    // Just in front of the pop-up's plane, so the blur draws below it and above what lies behind.
    private static void PlaceBelow(SceneObject blurBG, PopLayout popLayout)
    {
        if (blurBG.RectTransform is not { } blurRect || popLayout.layoutObject?.RectTransform is not { } popRect)
            return;
        Vector3 p = blurRect.AnchoredPosition3D;
        blurRect.AnchoredPosition3D = new Vector3(p.X, p.Y, popRect.AnchoredPosition3D.Z + 0.1f);
    }
}
