using System.Collections;
using QxFrame;

namespace Client.Demo;

/// <summary>The demo's first stage: one panel from "demo/templates", shown once it has loaded (or failed to).</summary>
public sealed class DemoStage : BaseStage
{
    public const string PanelBundle = "demo/templates";
    public const string PanelName = "DemoPanel";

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
}
