namespace QxFrame;

/// <summary>A device's kind of screen for the screen adapters; <see cref="NotAdapter"/> marks a component that must leave things alone.</summary>
public enum SpecialScreenType
{
    Unknow = 0,
    Normal = 1,
    iPhone_X = 2,
    iPhone_XS = 3,
    iPhone_XS_MAX = 4,
    NotAdapter = 5,
}
