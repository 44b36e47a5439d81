namespace Engine.EventSystems;

/// <summary>The event systems and raycasters of one engine world, in the order they were enabled.</summary>
internal sealed class EventSystemState
{
    public readonly List<EventSystem> Systems = new();
    public readonly List<BaseRaycaster> Raycasters = new();

    public static EventSystemState Instance => EngineWorld.Current.GetService(() => new EventSystemState());

    public static EventSystemState? TryInstance =>
        EngineWorld.HasCurrent && EngineWorld.Current.TryGetService(out EventSystemState? s) ? s : null;
}
