/*
 * Defines the component and data asset types that the content tests name in their JSON and fill
 * from it. Card carries the various kinds of field, with Slot as its nested list element and Part
 * as the target of a component reference. Settings and FragileSettings play the same role for data
 * assets. The JSON finds types and fields by name, so renaming one here breaks the files written
 * in the tests.
 */
using Engine.Content;

namespace Engine.Tests.Content;

[Serializable]
public sealed class Slot
{
    public string Label = "";
    public SceneObject? Target;
    public Sprite? Icon;
}

/// <summary>A component with every kind of field content files fill.</summary>
public sealed class Card : Behaviour
{
    public string Title = "";
    public int Count;
    public float Weight;
    public System.Numerics.Vector3 Offset;
    public Color Tint;
    public LoadSceneMode Mode;
    public Sprite? Icon;
    public Texture2D? Picture;
    public TextAsset? Text;
    public AudioClip? Sound;
    public Material? Material;
    public SceneObject? Child;
    public Part? Part;
    public Transform? Anchor;
    public SceneObject? Template;
    public List<Slot> Slots = new();
    public int[] Numbers = [];
    /// <summary>
    /// Private, yet filled from content because of SerializeField; tests read it through Secret.
    /// </summary>
    [SerializeField] private string _secret = "";
    public int AwakeCount;
    public bool SawIconInAwake;

    public string Secret => _secret;

    /// <summary>
    /// Records whether Icon was already set when the hook ran, which tells "fields first, then
    /// Awake" from the reverse order.
    /// </summary>
    protected override void Awake()
    {
        AwakeCount++;
        SawIconInAwake = Icon is not null;
    }
}

public sealed class Part : Behaviour
{
    public int Value;
    public Card? Owner;
    public static int Awakened;

    protected override void Awake() => Awakened++;
}

public sealed class Settings : DataAsset
{
    public string Title = "";
    public List<string> Items = new();
    public Texture2D? Picture;
}

/// <summary>A data asset whose after-load hook fails.</summary>
public sealed class FragileSettings : DataAsset, ISerializationCallbackReceiver
{
    public string Title = "";

    public void OnBeforeSerialize() { }

    /// <summary>
    /// The lower-case message is what the test looks for; the type and asset names begin with a
    /// capital F and would not match it.
    /// </summary>
    public void OnAfterDeserialize() => throw new InvalidOperationException("fragile");
}
