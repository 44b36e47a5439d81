/*
 * Checks the pop-up manager's blur background: how long it holds its template, which cameras it
 * captures and whether it gives back its temporary textures. Each test first calls StartBlurStage,
 * with camera canvases or overlay ones, and then works with the blur that the stage's pop-up
 * manager loaded. On a camera canvas a blur fills CameraList, makes CaptureTexture and puts it on
 * the RawImage; on an overlay canvas there is no camera to capture. RenderingSystemPool reads the
 * engine's count of temporary textures, which the tests compare before and after a blur.
 */
using System.Reflection;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using QxFrame.Item;

namespace QxFrame.Tests;

/// <summary>The pop-up manager's blur background loaded from its template and blurring headless.</summary>
public class BlurBackgroundTest : BlurShellTest
{
    private static int InUse => RenderingSystemPool.InUse;

    [Fact]
    public void TheLoadedBackgroundGetsABlurComponentThatKeepsItsTemplateLoadedWhileItLives()
    {
        StartBlurStage(cameraCanvases: true);
        BlurBackground blur = Blur;
        SceneObject blurBG = Pops.BlurBG!;
        Assert.Same(blurBG, blur.SceneObject);
        Assert.False(blurBG.ActiveSelf);
        Assert.Equal(0, blurBG.Transform.GetSiblingIndex());
        Assert.Equal((2f, 4), (blur.blurSize, blur.blurIterations));
        Assert.Equal(ShaderManager.BlurShaderName, blur.blurShader!.Name);

        // Another holder has the template when a second manager loads its blur; it lets go, and so does the first blur:
        // the second still holds the template.
        IAssetService assets = Services.GetService<IAssetService>()!;
        // The count is 1 right after this load and belongs to the first blur, so loading alone
        // adds no hold. The Retain below is what makes the test a holder.
        LoadedAsset handle = assets.LoadAsset<SceneObject>(UIBundles.Common, BlurBackGroundUtil.BlurTemplateName, null, false)!;
        Assert.Equal(1, handle.RefCount);
        handle.Retain();
        var second = new PopManager();
        second.Initialize(new SceneObject("second root", typeof(RectTransform)).Transform);
        Await(() => second.BlurBG is not null, "the second blur background did not load");
        // The three holders are the first blur, the test and the second blur.
        Assert.Equal(3, handle.RefCount);
        handle.Release();
        EngineObject.Destroy(blurBG);
        Step();
        // Of three holds, the test's Release and the destruction of the first blur took one each.
        // The step before this lets the destruction take effect.
        Assert.Equal(1, handle.RefCount);
        EngineObject.Destroy(second.BlurBG!);
        Step();
        Assert.Equal(0, handle.RefCount);
    }

    [Fact]
    public void ABlurOnACameraCanvasShowsACopyOfTheScreenAndLeavesNoTemporaryTextureTaken()
    {
        StartBlurStage(cameraCanvases: true);
        BlurBackground blur = Blur;
        Texture? shownAtCompletion = null;
        RawImage image = blur.SceneObject.GetComponent<RawImage>()!;
        int before = InUse;
        // The callback notes the image's texture at the moment it runs. No step follows, so the
        // whole blur must be done when the call returns.
        blur.Blur(_ => shownAtCompletion = image.Texture, null);
        Assert.Equal([UICamera], blur.CameraList);
        // The capture is half the screen in each direction, just as 960 × 540 gives 480 × 270
        // further down.
        Assert.Equal((640, 360), (blur.CaptureTexture!.Width, blur.CaptureTexture.Height));
        Assert.Same(blur.CaptureTexture, image.Texture);
        Assert.Same(blur.CaptureTexture, shownAtCompletion); // the callback runs once the picture is in place
        Assert.Equal(1f, image.CanvasRenderer.GetAlpha());
        // The capture is still on show here, so an unchanged count also means that it is not
        // itself one of the pool's textures.
        Assert.Equal(before, InUse);

        blur.Blur1();
        Assert.Same(blur.CaptureTexture, image.Texture);
        Assert.Equal(before, InUse);

        // A capture after the screen changed size has the new size.
        Texture2D first = blur.CaptureTexture;
        Screen.SetResolution(960, 540, false);
        Step();
        blur.Blur();
        Assert.Equal((480, 270), (blur.CaptureTexture!.Width, blur.CaptureTexture.Height));
        Step();
        Assert.False(EngineObject.IsAlive(first));
    }

    [Fact]
    public void OnAnOverlayCanvasTheBlurredPopUpBackgroundShowsNothing()
    {
        StartBlurStage(cameraCanvases: false);
        int before = InUse;
        PopLayout pop = Popup(Pops, blur: true);
        AwaitLoaded(pop);
        BlurBackground blur = Blur;
        RawImage image = blur.SceneObject.GetComponent<RawImage>()!;
        Assert.True(blur.SceneObject.ActiveInHierarchy);
        // The flag is set even though nothing was captured, so it does not tell whether there is a
        // picture.
        Assert.True(blur.isBlurred);
        Assert.Empty(blur.CameraList);
        Assert.Null(image.Texture);
        // With no texture the image is made fully transparent instead of being drawn as a plain
        // rectangle.
        Assert.Equal(0f, image.CanvasRenderer.GetAlpha());
        Assert.Equal(before, InUse);
    }

    [Fact]
    public void CamerasBelowTheCanvasCameraAreCapturedLowestFirstAndTheOthersAreNot()
    {
        StartBlurStage(cameraCanvases: true);
        Camera Cam(string name, float depth, bool target = false)
        {
            Camera c = new SceneObject(name).AddComponent<Camera>()!;
            c.Depth = depth;
            if (target)
                c.TargetTexture = new RenderTexture(8, 8);
            return c;
        }
        // The canvas camera's depth is the upper limit. Of the others, −1 and 2 qualify; 6 lies
        // above it, the one at 0 draws into its own texture and the one at 1 is inactive.
        UICamera.Depth = 5;
        Camera scene = Cam("scene", -1);
        Camera late = Cam("above", 6);
        Camera offscreen = Cam("offscreen", 0, target: true);
        Camera inactive = Cam("inactive", 1);
        inactive.SceneObject.SetActive(false);
        Camera partial = Cam("partial", 2);
        partial.Rect = new Rect(0.5f, 0, 0.5f, 1);
        Blur.Blur();
        Assert.Equal([scene, partial, UICamera], Blur.CameraList);
        // After the capture the partial camera has its own view rectangle again and no target
        // texture, so it goes on drawing to the screen as before.
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 1), partial.Rect);
        Assert.Null(partial.TargetTexture);
        Assert.NotNull(offscreen.TargetTexture);
        _ = late;
    }
}

/// <summary>The engine's pool of temporary render textures, seen from a test (the rendering system is internal).</summary>
internal static class RenderingSystemPool
{
    /// <summary>
    /// One set of flags serves all the lookups below, static or instance, public or not.
    /// </summary>
    private const BindingFlags Any = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Temporary render textures taken and not given back.</summary>
    public static int InUse
    {
        // Goes from the static Instance to its Pool field and on to InUseCount. The names are
        // plain strings that the compiler cannot check, so renaming a type or member in the engine
        // makes this throw at run time.
        get
        {
            Type system = typeof(RenderTexture).Assembly.GetType("Engine.Rendering.RenderingSystem")!;
            object instance = system.GetProperty("Instance", Any)!.GetValue(null)!;
            object pool = system.GetField("Pool", Any)!.GetValue(instance)!;
            return (int)pool.GetType().GetProperty("InUseCount", Any)!.GetValue(pool)!;
        }
    }
}
