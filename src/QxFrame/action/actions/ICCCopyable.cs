namespace QxAction;

/// <summary>
/// Copying of actions. <c>Copy(null)</c> makes a new object by the copy constructor; <c>Copy(zone)</c> fills the given
/// object, which must be of the copying class, and returns it.
/// </summary>
public interface ICCCopyable
{
    object? Copy(ICCCopyable? zone);
}
