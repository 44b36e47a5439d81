using Engine;

namespace QxFrame;

/// <summary>What a loop list's item does when the list shows, places and hides it.</summary>
public interface ILoopListItemHandler
{
    /// <summary>The item now shows data index <paramref name="index"/>.</summary>
    void OnShow(int index);

    /// <summary>Places the item: <paramref name="rect"/> is its anchored position and size in the content.</summary>
    void SetRect(Rect rect);

    /// <summary>The item went back to the list's pool.</summary>
    void OnHide();
}
