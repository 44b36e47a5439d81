using Engine;
using Engine.Content;

namespace Client.Demo;

/// <summary>The card of the demo content: a title and the assets and inner objects the card template wires up.</summary>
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
