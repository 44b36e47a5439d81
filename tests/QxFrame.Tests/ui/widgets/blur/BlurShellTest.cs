using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.UI;
using QxFrame.Item;

namespace QxFrame.Tests;

/// <summary>
/// A stage of the demo content with a blur background "blur_bg" (a stretched raw image without a blur component) in the
/// common bundle, and a scene that is white on its left fifth and black elsewhere.
/// </summary>
public abstract class BlurShellTest : ShellTest
{
    /// <summary>The blur background template: a raw image stretched over its parent, nothing more.</summary>
    public const string BlurTemplate = """
        {
          "name": "blur_bg",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [ { "type": "Engine.UI.RawImage, Engine" } ]
        }
        """;

    /// <summary>The x where the scene turns from white to black, in screen pixels of a 1280-pixel-wide screen.</summary>
    protected const int EdgeX = 256;

    protected Camera UICamera { get; private set; } = null!;

    /// <summary>The stage <see cref="StartBlurStage"/> showed.</summary>
    protected new BaseStage Stage { get; private set; } = null!;

    protected new PopManager Pops => Stage.PopMgr!;

    /// <summary>Builds the demo content with the blur template, brings the system manager up and shows a stage.</summary>
    protected void StartBlurStage(bool cameraCanvases)
    {
        string source = NewSource("content");
        CopyFolder(global::Tests.Shared.Demo.DemoContent.Folder, source);
        File.WriteAllText(Path.Combine(source, "prefab", "common", "blur_bg.template.json"), BlurTemplate);
        Build(source);
        StartRunner();
        var es = new SceneObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();

        var camera = new SceneObject("UI Camera");
        UICamera = camera.AddComponent<Camera>()!;
        UICamera.ClearFlags = CameraClearFlags.SolidColor;
        UICamera.BackgroundColor = Color.Black;
        UICamera.Orthographic = true;
        SystemManager.showStage<BaseStage>("Blur", false, null);
        WaitForSwitches();
        BaseStage stage = Stage = (BaseStage)Runner.CurrentStage!;
        if (cameraCanvases)
        {
            foreach (Transform root in new[] { stage.UIList!, stage.PopList! })
            {
                Canvas canvas = root.SceneObject.GetComponent<Canvas>()!;
                canvas.RenderMode = RenderMode.ScreenSpaceCamera;
                canvas.WorldCamera = UICamera;
            }
        }
        var white = new SceneObject("white", typeof(RectTransform));
        white.Transform.SetParent(stage.UIList, false);
        var rect = (RectTransform)white.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(EdgeX / 1280f, 1);
        rect.SizeDelta = Vector2.Zero;
        white.AddComponent<Image>()!.Color = Color.White;
        Await(() => Pops.BlurBG is not null, "the blur background did not load");
        Step();
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    protected BlurBackground Blur => Assert.IsType<BlurBackground>(Pops.blur);
}
