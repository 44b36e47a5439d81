using Engine;
using Engine.Content;

namespace QxFrame.Tests;

/// <summary>
/// A test of stages: the built-in "Prefabs/StageObject" template (with "UIList" and "PopList" canvases carrying the
/// framework's raycaster, and "StageScene") in a resources folder of its own, a system manager brought up on it, and a
/// record of what the stages and the runner did.
/// </summary>
public abstract class StageTestBase : AssetTest
{
    public const string StageObjectTemplate = """
        {
          "name": "StageObject",
          "children": [
            { "name": "UIList", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
              "components": [ { "type": "Engine.UI.Canvas, Engine" }, { "type": "QxPlugins.QxGraphicRaycaster, QxFrame" } ] },
            { "name": "PopList", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
              "components": [ { "type": "Engine.UI.Canvas, Engine" }, { "type": "QxPlugins.QxGraphicRaycaster, QxFrame" } ] },
            { "name": "StageScene" }
          ]
        }
        """;

    protected StageTestBase(IInputSource? input = null) : base(input)
    {
        ResourcesFolder = Path.Combine(DataRoot, "Resources");
        Directory.CreateDirectory(Path.Combine(ResourcesFolder, "Prefabs"));
        WriteStageObjectTemplate();
        Resources.RootPath = ResourcesFolder;
        Record.Clear();
    }

    protected string ResourcesFolder { get; }

    protected void WriteStageObjectTemplate() =>
        File.WriteAllText(Path.Combine(ResourcesFolder, "Prefabs", "StageObject.template.json"), StageObjectTemplate);

    protected void RemoveStageObjectTemplate() => File.Delete(Path.Combine(ResourcesFolder, "Prefabs", "StageObject.template.json"));

    /// <summary>What the stages, the runner's callbacks and the transition did, in order.</summary>
    public static readonly List<string> Record = new();

    protected StageRunner Runner => (StageRunner)Services.GetService<IStageRunner>()!;

    /// <summary>Brings a system manager up and returns its stage runner.</summary>
    protected StageRunner StartRunner()
    {
        StartManager<SystemManager>();
        return Runner;
    }

    /// <summary>Steps frames until no switch holds the runner and <paramref name="also"/> holds.</summary>
    protected void WaitForSwitches(Func<bool>? also = null) =>
        Assert.True(StepUntil(() => !Runner.IsLoading && (also?.Invoke() ?? true)), "the switch did not end");

    /// <summary>A stage that records its hooks by its stage name.</summary>
    public class RecordingStage : BaseStage
    {
        private string N => stageName;

        public override void BindLuaType(string luaType) => Record.Add(N + ".BindLuaType(" + luaType + ")");

        public override void Enter() => Record.Add(N + ".Enter");

        public override void Leave() => Record.Add(N + ".Leave");

        public override void setEventEnable(bool enable)
        {
            Record.Add(N + ".setEventEnable(" + enable + ")");
            base.setEventEnable(enable);
        }

        public override System.Collections.IEnumerator LoadStage()
        {
            Record.Add(N + ".LoadStage");
            yield return base.LoadStage();
        }

        public override void Release()
        {
            Record.Add(N + ".Release");
            base.Release();
        }

        protected override void OnDestroy()
        {
            Record.Add(N + ".destroyed");
            base.OnDestroy();
        }
    }
}
