using QxFrame;

namespace QxPlugins;

/// <summary>
/// The common base of the registry-form binders: the model type they are for, by namespace, full name and short name
/// (set in the template). The short name is the key under which the binder finds its registered model or provider.
/// </summary>
public class QxBindingContext : QxBehaviour
{
    /// <summary>The namespace of the model type.</summary>
    public string ModelNamespace = "";

    /// <summary>The full name (namespace and name) of the model type.</summary>
    public string ModelFullName = "";

    /// <summary>The short name of the model type: the registry key.</summary>
    public string ModelType = "";

    /// <summary>What a model of this element must implement: <see cref="IObservableModel"/> here.</summary>
    public virtual Type BindingBaseType => typeof(IObservableModel);
}
