using Engine;
using Engine.Audio;

namespace QxFrame;

/// <summary>
/// The splash of the start scene: the company logo for <see cref="Duration_ShownCompanyLogo"/> seconds of real time (and
/// at least three frames), then the application logo while the game is entered (<see cref="SystemManager.EnterGame"/>).
/// The splash goes once the game has asked for it (<see cref="RequestDispose"/>) and the application logo has been shown
/// for <see cref="Duration_ShownAppLogo"/> seconds. Main thread only.
/// </summary>
public class SplashBehaviour : Behaviour
{
    /// <summary>The tag of the splash's object, which <see cref="Dispose"/> destroys.</summary>
    public const string SplashTag = "SplashTag";

    /// <summary>The stored setting that switches the splash's sound on (1, also when absent).</summary>
    public const string PlayEffectSoundKey = "IS_PLAY_EFFECT_SOUND";

    private static bool disposeRequested;
    private static Action? disposeCB;

    /// <summary>The company logo's object.</summary>
    public SceneObject? CompanyLogo;

    /// <summary>Whether the company-logo phase runs.</summary>
    public bool isShownCompanyLogo;

    /// <summary>Seconds the company logo shows; 3.5.</summary>
    public float Duration_ShownCompanyLogo = 3.5f;

    /// <summary>The application logo's object.</summary>
    public SceneObject? AppLogo;

    /// <summary>Whether the application-logo phase runs.</summary>
    public bool isShownAppLogo;

    /// <summary>Seconds the application logo shows at least; 0.5.</summary>
    public float Duration_ShownAppLogo = 0.5f;

    /// <summary>Real time since start-up when the current phase began.</summary>
    public float phaseStartTime;

    /// <summary>The splash's sound source; on only while the stored setting "IS_PLAY_EFFECT_SOUND" is 1.</summary>
    public AudioSource? audioSource;

    /// <summary>Asks for the splash to go once the application logo has shown long enough; <paramref name="disposeCB"/> runs when it goes.</summary>
    public static void RequestDispose(Action? disposeCB)
    {
        SplashBehaviour.disposeCB = disposeCB;
        disposeRequested = true;
    }

    /// <summary>Logs "Splash Dispose", destroys the object tagged "SplashTag" (when there is one) and runs the stored callback once.</summary>
    public static void Dispose()
    {
        Diagnostic.Log("Splash Dispose", true);
        SceneObject? splash = Tags.IsDefined(SplashTag) ? SceneObject.FindWithTag(SplashTag) : null;
        if (splash is not null)
        {
            splash.SetActive(false);
            Destroy(splash);
        }
        Action? cb = disposeCB;
        disposeCB = null;
        cb?.Invoke();
    }

    protected override void Awake()
    {
        base.Awake();
        DontDestroyOnLoad(SceneObject);
        if (audioSource is not null)
            audioSource.Enabled = StoredSettings.GetInt(PlayEffectSoundKey, 1) == 1;
    }

    protected override void Start()
    {
        base.Start();
        CompanyLogo?.SetActive(true);
        AppLogo?.SetActive(false);
        isShownCompanyLogo = true;
        phaseStartTime = Time.RealtimeSinceStartup;
        Diagnostic.Log("Splash isShownCompanyLogo", true);
    }

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        if (isShownCompanyLogo && Time.FrameCount > 2 && now - phaseStartTime > Duration_ShownCompanyLogo)
        {
            Diagnostic.Log("Splash isShownAppLogo", true);
            CompanyLogo?.SetActive(false);
            AppLogo?.SetActive(true);
            isShownCompanyLogo = false;
            isShownAppLogo = true;
            phaseStartTime = now;
            SystemManager.getInstance()?.EnterGame();
            return;
        }
        if (isShownAppLogo && disposeRequested && now - phaseStartTime > Duration_ShownAppLogo)
        {
            disposeRequested = false;
            isShownAppLogo = false;
            phaseStartTime = now;
            Dispose();
        }
    }

    /// <summary>Forgets a dispose request and its callback (tests only).</summary>
    internal static void ResetRequest()
    {
        disposeRequested = false;
        disposeCB = null;
    }
}
