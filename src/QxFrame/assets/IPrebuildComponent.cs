namespace QxFrame;

/// <summary>Marks a component that brings content into its object at run time (external templates, asset containers).</summary>
public interface IPrebuildComponent;
