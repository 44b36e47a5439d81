namespace QxPlugins;

/// <summary>A command provider whose commands are not methods of its type (a script's command table): it finds them by name itself.</summary>
public interface IDynamicCammandProvider : ICammandProvider
{
    /// <summary>The command named <paramref name="name"/>; none when the provider has none of that name.</summary>
    Cammand? GetCammand(string name);
}
