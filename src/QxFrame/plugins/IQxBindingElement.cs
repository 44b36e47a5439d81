namespace QxPlugins;

/// <summary>An element of the registry form of binding: it finds its own model and receives the model's messages.</summary>
public interface IQxBindingElement
{
    IObservableModel? Model { get; }

    void OnBindingMessage(ObservableMessage message);
}
