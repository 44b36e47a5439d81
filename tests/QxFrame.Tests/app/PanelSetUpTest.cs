/*
 * Checks the order and the frame timing of a panel's set-up hooks. HookPanel overrides the hooks
 * to note their names, and whether Loaded was already true, before waiting a frame. The test hands
 * over a template and then steps one frame at a time, comparing the record after each step.
 */
using System.Collections;
using Engine;

namespace QxFrame.Tests;

public class PanelSetUpTest : StageTestBase
{
    // Each hook waits a frame, so the record shows each one's place in time as well as in order.
    public class HookPanel : UIPanel
    {
        public readonly List<string> Heard = new();

        private IEnumerator Hook(string name)
        {
            // Runs when the routine is first advanced, not when Hook is called, so the suffix
            // shows Loaded as it is when the hook really starts.
            Heard.Add(name + (Loaded ? " (loaded)" : ""));
            yield return null;
        }

        protected override IEnumerator OnLoadRes() => Hook("OnLoadRes");

        protected override IEnumerator OnLoaded() => Hook("OnLoaded");

        public override IEnumerator OnInit() => Hook("OnInit");

        public override IEnumerator OnLoadedShow() => Hook("OnLoadedShow");
    }

    [Fact]
    public void TheSetUpHooksRunOneAfterAnotherThenTheLoadedNotifyThenTheShow()
    {
        var panel = new SceneObject("panel", typeof(RectTransform)).AddComponent<HookPanel>()!;
        panel.AddLoadedNotify((p, _) => ((HookPanel)p).Heard.Add("notified" + (p.Loaded ? " (loaded)" : "")));

        panel.OnPanelAssetLoaded(new SceneObject("Dialog", typeof(RectTransform)), "Dialog", null);
        Assert.Equal(["OnLoadRes"], panel.Heard);
        Step(1);
        Assert.Equal(["OnLoadRes", "OnLoaded"], panel.Heard);
        Step(1);
        Assert.Equal(["OnLoadRes", "OnLoaded", "OnInit"], panel.Heard);
        Assert.False(panel.Loaded);
        Step(1);
        // Once OnInit's wait is over, Loaded turns true, and the notify and the show both follow
        // within this one frame.
        Assert.Equal(["OnLoadRes", "OnLoaded", "OnInit", "notified (loaded)", "OnLoadedShow (loaded)"], panel.Heard);
        // Further frames would reveal a hook that ran twice.
        Step(3);
        Assert.Equal(5, panel.Heard.Count);
    }
}
