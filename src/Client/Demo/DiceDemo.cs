using Engine;
using Engine.Content;
using Engine.Content.Build;
using QxFrame;
using QxPlugins;

namespace Client.Demo;

/// <summary>
/// Throws the dice of the dice scene: Space asks for three random faces (kept in <see cref="Asked"/>) and replays the
/// next recorded throw of the bundle "demo/dice" so that the dice land on them.
/// </summary>
public sealed class DiceDemo : Behaviour, IGuiHandler
{
    private readonly GuiStyle _text = new() { FontSize = 20, TextColor = new Color(0.95f, 0.9f, 0.75f) };

    public ResultPlayBack? Playback;

    /// <summary>Plays the collision sounds of the throws ("dice" for the first three, then "click", from "demo/sounds").</summary>
    public QxAudioPlayManager? Sound;

    /// <summary>The faces asked for by the last throw.</summary>
    public DiceResult? Asked;

    /// <summary>Index of the next record to replay.</summary>
    public int Next;

    /// <summary>What the panel says: the state of the last throw.</summary>
    public string Status = "";

    /// <summary>Throws that have landed.</summary>
    public int Landed;

    /// <summary>Called when a throw has landed (the lobby's script tells the faces then).</summary>
    public Action? OnLanded;

    /// <summary>Space throws and the help lines show (the dice scene on its own); off where a script throws and tells.</summary>
    public bool Standalone = true;

    protected override void Start()
    {
        string folder = Path.Combine(Application.StreamingAssetsPath, "AssetBundles", ContentBuilder.DefaultPlatformFolder);
        string path = Path.Combine(folder, DiceScene.RecordsBundle);
        AssetBundle? bundle = AssetBundle.LoadFromFile(path);
        if (bundle is null || Playback is null)
        {
            Status = "no recorded throws at " + path;
            return;
        }
        Playback.Result = bundle.LoadAllAssets<DiceResultAsset>().OrderBy(r => r.Name, StringComparer.Ordinal).ToList();
        Status = Playback.Result.Count + " recorded throws";
        if (Sound is not null && SoundsBundle(folder) is { } sounds)
        {
            AudioClip? knock = sounds.LoadAsset<AudioClip>("dice"), tick = sounds.LoadAsset<AudioClip>("click");
            QxAudioPlayManager player = Sound;
            player.canPlayEffectMusic = true;
            Playback.AudioEffect1 = () => player.Play(knock, QxAudioPlayManagerType.ONCE, false, null);
            Playback.AudioEffect2 = () => player.Play(tick, QxAudioPlayManagerType.ONCE, false, null);
        }
    }

    // The start scene's audio has the sounds open already when the dice come from the lobby.
    private static AssetBundle? SoundsBundle(string folder) =>
        Array.Find(AssetBundle.GetAllLoadedAssetBundles(), b => b.Name == DiceScene.SoundsBundle)
        ?? AssetBundle.LoadFromFile(Path.Combine(folder, DiceScene.SoundsBundle));

    protected override void Update()
    {
        if (Standalone && Input.GetKeyDown(KeyCode.Space))
            Throw();
    }

    /// <summary>Asks for three random faces and replays the next recorded throw onto them.</summary>
    public void Throw() => Throw(EngineRandom.Range(1, 7), EngineRandom.Range(1, 7), EngineRandom.Range(1, 7));

    /// <summary>Replays the next recorded throw so that the dice land on the faces asked for (1 to 6 each).</summary>
    public void Throw(int face1, int face2, int face3)
    {
        if (Playback is null || Asked is null || Playback.Result.Count == 0)
            return;
        Asked.Result1 = Math.Clamp(face1, 1, 6);
        Asked.Result2 = Math.Clamp(face2, 1, 6);
        Asked.Result3 = Math.Clamp(face3, 1, 6);
        int index = Next++ % Playback.Result.Count;
        Status = "throwing " + Playback.Result[index].Name;
        Playback.PlayBack(index, Asked.Result1, Asked.Result2, Asked.Result3, () =>
        {
            Landed++;
            Status = "landed";
            OnLanded?.Invoke();
        });
    }

    public void OnGui()
    {
        if (!Standalone)
            return;
        Gui.Label(new Rect(24, 20, 700, 30), "Space throws three dice", _text);
        if (Asked is not null && Next > 0)
            Gui.Label(new Rect(24, 52, 700, 30), "asked for " + Asked.Result1 + " " + Asked.Result2 + " " + Asked.Result3, _text);
        Gui.Label(new Rect(24, 84, 700, 30), Status, _text);
    }
}
