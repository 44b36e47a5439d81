namespace QxPlugins;

/// <summary>Which drag input a <see cref="EnhanceScrollView"/> is wired to.</summary>
public enum InputSystemType
{
    /// <summary>Items are scene objects with colliders; a drag controller ray-casts touches through the carousel's camera.</summary>
    WorldInput = 0,

    /// <summary>Items receive the UI toolkit's pointer drag events through their <see cref="UDragEnhanceView"/>.</summary>
    UIEventInput = 1,
}
