using System.Collections;
using QxFrame;

namespace Client.Demo;

/// <summary>
/// The demo's first stage: one panel from "demo/templates", shown once it has loaded (or failed to). With
/// <see cref="ShowPopupOnEnter"/> it opens the demo pop-up over itself, with a dimming mask, and a tip.
/// </summary>
public sealed class DemoStage : BaseStage
{
    public const string PanelBundle = "demo/templates";
    public const string PanelName = "DemoPanel";
    public const string PopupName = "DemoPopup";

    /// <summary>The text of the tip shown with the pop-up.</summary>
    public const string TipText = "A tip from the common templates";

    /// <summary>Open the demo pop-up and a tip when the stage is entered (<c>QxClient --popup</c>).</summary>
    public static bool ShowPopupOnEnter { get; set; }

    /// <summary>The pop-up opened on entering; none without <see cref="ShowPopupOnEnter"/>.</summary>
    public PopLayout? Popup { get; private set; }

    /// <summary>The stage's panel; none before its UI is built.</summary>
    public UIPanel? Panel { get; private set; }

    public override IEnumerator buildUI()
    {
        bool failed = false;
        UIPanel? panel = PanelMgr.AddPanel<UIPanel>(new PanelDescriptor(PanelBundle, PanelName, null), null,
            loadedErrorNotify: () => failed = true);
        Panel = panel;
        if (panel is null)
            yield break;
        while (!panel.Loaded && !failed && Engine.EngineObject.IsAlive(panel))
            yield return null;
    }

    public override void Enter()
    {
        base.Enter();
        SplashBehaviour.RequestDispose(null);
        if (!ShowPopupOnEnter)
            return;
        // Touching outside the box closes it; the stage stays visible behind the mask.
        Popup = new PopLayout(UIBundles.Common, PopupName, "", false, false) { isBlurBackGround = false };
        Popup.show(PopMgr);
        UIOverlay.Instance.ShowCommonTips(TipText, false, 60);
    }
}
