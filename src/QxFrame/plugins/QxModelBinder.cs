using Engine;

namespace QxPlugins;

/// <summary>
/// A model binder: <see cref="ModelFullName"/> names the model class it binds (namespace and name), and writing
/// <see cref="Model"/> rebinds it to that model. Panels hand their model to the binders that match it.
/// </summary>
// Provisional(plugins): the binder keeps the model; subscribing to it and pushing its members to the view come with
// data binding.
public class QxModelBinder : Behaviour
{
    /// <summary>The full name of the model class this binder is for.</summary>
    public string ModelFullName = "";

    /// <summary>The model bound; writing it rebinds.</summary>
    public object? Model { get; set; }
}
