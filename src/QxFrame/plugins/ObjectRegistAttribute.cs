namespace QxPlugins;

/// <summary>Marks a class whose instances enter the object registry by themselves.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ObjectRegistAttribute : Attribute;
