using System.Numerics;
using Engine;
using Engine.Content;

namespace Tests.Shared.Demo;

/// <summary>
/// The test content of the framework's tests (tests/Shared/Content): demo bundles, templates, scenes, sounds and scripts
/// that belong to the tests, so the client's own demo content can change without them. Its templates name the
/// components below.
/// </summary>
public static class DemoContent
{
    /// <summary>The content folder to build.</summary>
    public static string Folder => RepoFile("tests", "Shared", "Content");

    /// <summary>Its scripts' folder.</summary>
    public static string Scripts => Path.Combine(Folder, "lua");

    /// <summary>A file of the repository.</summary>
    public static string RepoFile(params string[] parts)
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "QxFrame.sln")))
                return Path.Combine([d.FullName, .. parts]);
        throw new InvalidOperationException("the repository root was not found");
    }
}

/// <summary>The card of the test content: a title and the assets and inner objects the card template wires up.</summary>
public sealed class DemoCard : Behaviour
{
    public string Title = "";
    public Sprite? Icon;
    public Sprite? BadgeOn;
    public Texture2D? Backdrop;
    public TextAsset? Caption;
    public AudioClip? Sound;
    public Material? Glow;
    public SceneObject? Badge;
    public DemoSpinner? Spinner;
}

/// <summary>Turns its object about the z axis.</summary>
public sealed class DemoSpinner : Behaviour
{
    public float DegreesPerSecond = 90f;

    protected override void Update() => Transform.Rotate(new Vector3(0, 0, DegreesPerSecond * Time.DeltaTime));
}

/// <summary>Places copies of a template in a row under its own object when it starts.</summary>
public sealed class DemoSpawner : Behaviour
{
    public SceneObject? Template;
    public int Count = 1;
    public float Spacing = 2f;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(Template))
            return;
        for (int i = 0; i < Count; i++)
        {
            SceneObject copy = EngineObject.Instantiate(Template, Transform);
            copy.Transform.LocalPosition = new Vector3((i - (Count - 1) / 2f) * Spacing, 0, 0);
        }
    }
}
