using Engine;

namespace QxPlugins;

/// <summary>The binding context of a UI tree; a panel keeps the first one in its object and children.</summary>
// Provisional(plugins): the model, the command provider and the binders it relays to come with data binding.
public class BindingContext : Behaviour;
