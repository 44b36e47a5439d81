namespace QxPlugins;

/// <summary>
/// What a model tells its observers: a member's new value (<see cref="Name"/> set, <see cref="ID"/> 0) or a numeric
/// message (<see cref="ID"/> set, <see cref="Name"/> empty). An observer reads it during its call and keeps none of it.
/// </summary>
public class ObservableMessage : IDisposable
{
    /// <summary>The model that sent the message.</summary>
    public object? Sender;

    /// <summary>The numeric message id; 0 for member messages.</summary>
    public int ID;

    /// <summary>The changed member's name; empty for numeric messages.</summary>
    public string Name = "";

    /// <summary>The new value or the message's argument.</summary>
    public object? Value;

    /// <summary><see cref="Value"/> as a <typeparamref name="T"/>; none stays none.</summary>
    /// <exception cref="InvalidCastException">The value is of another type.</exception>
    public T? CastValue<T>() => Value is null ? default : (T)Value;

    /// <summary>Clears <see cref="Name"/>, <see cref="Sender"/> and <see cref="Value"/>; <see cref="ID"/> keeps its value.</summary>
    public void Dispose()
    {
        Name = "";
        Sender = null;
        Value = null;
        GC.SuppressFinalize(this);
    }

    public override string ToString() => "BindingMessage " + Name + " " + Value;
}
