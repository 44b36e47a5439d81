using Engine;
using Engine.UI;
using QxFrame;

namespace Client.Demo;

/// <summary>
/// Makes the button on its object answer the pointer as a player expects: 15% brighter under the pointer, a third
/// darker while pressed, and shrunk by the framework's <see cref="UIButtonScale"/> while held. A click leaves no
/// lasting highlight behind. Templates add it by type; code calls <see cref="Apply"/>.
/// </summary>
public sealed class DemoButtonLook : Behaviour
{
    /// <summary>The tints over the button's own colour.</summary>
    public static ColorBlock Tints => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(1.15f, 1.15f, 1.15f, 1f),
        PressedColor = new Color(0.68f, 0.68f, 0.68f, 1f),
        SelectedColor = Color.White,
        DisabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.08f,
    };

    /// <summary>Gives <paramref name="button"/> the demo's look at once.</summary>
    public static void Apply(Selectable button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.Colors = Tints;
        if (button.SceneObject.GetComponent<UIButtonScale>() is null)
            button.SceneObject.AddComponent<UIButtonScale>();
    }

    protected override void Awake()
    {
        if (SceneObject.GetComponent<Selectable>() is { } button)
            Apply(button);
    }
}
