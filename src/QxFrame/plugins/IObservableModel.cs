namespace QxPlugins;

/// <summary>
/// A model binders can follow: observers receive a message each time a member changes, and members are read by name.
/// Main thread only; observers run synchronously inside the notification.
/// </summary>
public interface IObservableModel
{
    /// <summary>The observers, called in the order they were added; removing one takes out its last entry.</summary>
    event Action<ObservableMessage> ObserverList;

    /// <summary>Announces that <paramref name="memberName"/> changed to <paramref name="paramater"/>.</summary>
    void NotifyUpdate(string memberName, object? paramater);

    /// <summary>The member named <paramref name="memberName"/>: a field's or property's value, a method's result.</summary>
    object? GetValue(string memberName);

    /// <summary>The member named <paramref name="memberName"/>, a method called with <paramref name="paramater"/>.</summary>
    object? GetValue(string memberName, object? paramater);
}
