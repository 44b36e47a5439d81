namespace QxPlugins;

/// <summary>Marks an object that offers commands to the binding layer.</summary>
public interface ICammandProvider;
