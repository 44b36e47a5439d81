/*
 * Checks the splash's sequence of logos, its sound setting, the unsupported video calls, a delayed
 * animation and the list of actions run each frame. The splash and the action list keep static
 * state, so the constructor and Dispose both reset it. Splash builds a splash object with its two
 * logos, and the tests then step frames of a fixed length. Timing is judged from the log: FramesOf
 * finds the frame number of each line with a given text, and EnterCounter records the frames on
 * which the game is entered.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Animation;
using Engine.Audio;

namespace QxFrame.Tests;

/// <summary>The splash's phases, the video stubs, the delayed single animation and the shared per-frame list.</summary>
public partial class SplashTest : FrameworkTest
{
    /// <summary>
    /// A quarter second is exact in binary, so frame times add up without rounding and limits of
    /// the kind "more than" can be tested. Frame 15 is exactly 3.5 s after frame 1 and therefore
    /// still too early; frame 16 is the first one past it.
    /// </summary>
    private const float Dt = 0.25f;

    /// <summary>A system manager that only counts how often the game is entered.</summary>
    private sealed class EnterCounter : SystemManager
    {
        /// <summary>
        /// Holds the frame number of each call, so a test can check when the game was entered as
        /// well as how often.
        /// </summary>
        public readonly List<int> EnteredAt = new();

        /// <summary>
        /// Left empty so that the base class's start-up work does not run in the test.
        /// </summary>
        protected override void Start()
        {
        }

        public override void EnterGame() => EnteredAt.Add(Time.FrameCount);
    }

    /// <summary>
    /// The tag is registered here because Splash gives it to the object it creates.
    /// </summary>
    public SplashTest()
    {
        SplashBehaviour.ResetRequest();
        TimeCountActionMgr.Reset();
        Tags.Register(SplashBehaviour.SplashTag);
    }

    public override void Dispose()
    {
        SplashBehaviour.ResetRequest();
        TimeCountActionMgr.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Reads a log line such as "(0.25)1#: Splash isShownAppLogo" as time 0.25, frame 1 and the
    /// text after the colon. The start is not anchored, so anything may stand before the bracket.
    /// </summary>
    [GeneratedRegex(@"\((?<time>[0-9.]+)\)(?<frame>[0-9]+)#: (?<text>.*)$")]
    private static partial Regex LogLine();

    /// <summary>The frame of each log line that says <paramref name="text"/>.</summary>
    private int[] FramesOf(string text) =>
        LogLines().Select(l => LogLine().Match(l)).Where(m => m.Success && m.Groups["text"].Value == text)
            .Select(m => int.Parse(m.Groups["frame"].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The object stays inactive until the logos and the author callback's changes are in place, so
    /// activation already sees the finished setup. The company logo starts off and the app logo on,
    /// the reverse of the first phase, so a test can tell that the splash switched both.
    /// </summary>
    private static SplashBehaviour Splash(out SceneObject company, out SceneObject app, Action<SplashBehaviour>? author = null)
    {
        var splash = new SceneObject("Splash") { Tag = SplashBehaviour.SplashTag };
        splash.SetActive(false);
        company = new SceneObject("CompanyLogo");
        company.Transform.SetParent(splash.Transform, false);
        company.SetActive(false);
        app = new SceneObject("AppLogo");
        app.Transform.SetParent(splash.Transform, false);
        SplashBehaviour behaviour = splash.AddComponent<SplashBehaviour>();
        behaviour.CompanyLogo = company;
        behaviour.AppLogo = app;
        author?.Invoke(behaviour);
        splash.SetActive(true);
        return behaviour;
    }

    [Fact]
    public void AnEarlyRequestShowsTheCompanyLogoThenTheAppLogoWhileEnteringThenGoes()
    {
        EnterCounter manager = new SceneObject("app").AddComponent<EnterCounter>();
        int disposed = 0;
        // The request comes before any splash exists, so it has to be remembered until one runs.
        SplashBehaviour.RequestDispose(() => disposed++);
        SplashBehaviour splash = Splash(out SceneObject company, out SceneObject app);
        Step(1, Dt);
        Assert.True(company.ActiveSelf);
        Assert.False(app.ActiveSelf);

        Step(18, Dt);
        // Shown at frame 1 (0.25 s); more than 3.5 s later is frame 16; more than 0.5 s after that is frame 19.
        Assert.Equal([1], FramesOf("Splash isShownCompanyLogo"));
        Assert.Equal([16], FramesOf("Splash isShownAppLogo"));
        Assert.Equal([19], FramesOf("Splash Dispose"));
        Assert.Equal([16], manager.EnteredAt);
        Assert.Equal(1, disposed);
        Assert.False(EngineObject.IsAlive(splash));
        Assert.True(splash.SceneObject.IsDestroyed);

        SplashBehaviour.Dispose(); // the callback ran once and is gone; no splash is left to destroy
        Assert.Equal(1, disposed);
    }

    [Fact]
    public void WithoutARequestTheAppLogoStaysAndTheCompanyLogoWaitsThreeFrames()
    {
        // With no minimum duration, only the wait for the first frames still holds the company
        // logo back.
        Splash(out SceneObject company, out SceneObject app, s => s.Duration_ShownCompanyLogo = 0);
        Step(2, Dt);
        Assert.True(company.ActiveSelf); // frame 2: not past the second frame yet
        Step(1, Dt);
        Assert.False(company.ActiveSelf);
        Assert.True(app.ActiveSelf);
        // Forty frames are 10 s, well beyond the 4.75 s after which the requested splash was gone,
        // so only the missing request keeps this one.
        Step(40, Dt);
        Assert.True(app.ActiveSelf);
        Assert.Empty(FramesOf("Splash Dispose"));

        // A null callback still counts as a request, and the splash goes on the next frame.
        SplashBehaviour.RequestDispose(null);
        Step(1, Dt);
        Assert.Equal([Time.FrameCount], FramesOf("Splash Dispose"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void TheSplashSoundPlaysOnlyWhileTheEffectSettingIsOne(int? stored, bool enabled)
    {
        // The setting must be stored before the splash is built, since the sound is checked
        // without a step in between. A missing key counts as on.
        if (stored is int value)
            StoredSettings.SetInt(SplashBehaviour.PlayEffectSoundKey, value);
        else
            StoredSettings.DeleteKey(SplashBehaviour.PlayEffectSoundKey);
        var sound = new SceneObject("sound").AddComponent<AudioSource>();
        Splash(out _, out _, s => s.audioSource = sound);
        Assert.Equal(enabled, sound.Enabled);
        // The key is removed so that the stored value does not reach later tests.
        StoredSettings.DeleteKey(SplashBehaviour.PlayEffectSoundKey);
    }

    [Fact]
    public void TheVideoStopsOnlySayTheyAreNotSupported()
    {
        int before = LogLines().Length;
        FullScreenVideoCtrl.DelayStopFullScreenVideoIfPlaying(1.5f);
        FullScreenVideoCtrl.StopFullScreenVideoIfPlaying();
        string[] added = LogLines()[before..];
        Assert.Equal(2, added.Length);
        Assert.EndsWith(": FullScreenVideoCtrl.DelayStopFullScreenVideoIfPlaying is not supported", added[0]);
        Assert.EndsWith(": FullScreenVideoCtrl.StopFullScreenVideoIfPlaying is not supported", added[1]);
    }

    [Fact]
    public void ASingleAnimationPlaysTheChildsAnimatorAfterItsDelay()
    {
        var controller = new AnimatorController("door");
        AnimatorLayer layer = controller.AddLayer("Base Layer");
        var idle = new AnimationClip("idle");
        idle.SetCurve("", typeof(Transform), "LocalPosition.X", Curve.Constant(0, 1, 0));
        var open = new AnimationClip("open");
        open.SetCurve("", typeof(Transform), "LocalPosition.X", Curve.Linear(0, 0, 1, 2));
        layer.AddState("Idle", idle);
        layer.AddState("Open", open);
        // Close reuses the idle clip; the test tells states apart by name, not by movement.
        layer.AddState("Close", idle);
        layer.DefaultState = "Idle";
        var door = new SceneObject("door");
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(door.Transform, false);
        Animator animator = leaf.AddComponent<Animator>();
        animator.Controller = controller;
        door.SetActive(false);
        PlaySingleAnim play = door.AddComponent<PlaySingleAnim>();
        play.animName = "Open";
        door.SetActive(true);
        Step(1, 0.1f);

        // Without an argument the name comes from animName. The state is still Idle after 0.1 s
        // and is Open by 0.3 s, so the delay ends between the two.
        play.PlayAnim();
        Step(1, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle")); // 0.1 s later
        Step(2, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));

        door.SetActive(false);
        play.PlayAnim("Close"); // inactive: nothing
        door.SetActive(true);
        // Half a second is longer than Open needed, so a call that was merely postponed would show
        // up here.
        Step(5, 0.1f);
        Assert.False(animator.GetCurrentAnimatorStateInfo(0).IsName("Close"));
    }

    [Fact]
    public void TheSharedListRunsOncePerCountingComponentAndFrame()
    {
        TimeCountActionMgr manager = TimeCountActionMgr.getInstance();
        Assert.Same(manager, TimeCountActionMgr.getInstance());
        int a = 0, b = 0;
        // Kept in a variable because the second add and the later removal must pass the same
        // delegate to be recognised.
        Action countA = () => a++;
        manager.addAction(countA);
        manager.addAction(countA);
        manager.addAction(() => b++);
        Assert.Equal(2, manager.actions.Count);
        new SceneObject("one").AddComponent<TimeCount>();
        new SceneObject("two").AddComponent<TimeCount>();
        Step(3);
        // Two counting components over three frames run each action 2 × 3 = 6 times; adding countA
        // twice does not double its share.
        Assert.Equal((6, 6), (a, b));
        manager.removeAction(countA);
        Step();
        // One more frame adds 2 to b, while a stays at 6 after its removal.
        Assert.Equal((6, 8), (a, b));
    }
}
