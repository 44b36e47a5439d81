namespace QxPlugins;

/// <summary>An element of the context form of binding: it is given a model and receives the model's messages.</summary>
public interface IBindingElement
{
    IObservableModel? Model { get; set; }

    void OnBindingMessage(ObservableMessage message);
}
