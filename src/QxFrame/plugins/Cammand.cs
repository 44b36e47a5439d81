namespace QxPlugins;

/// <summary>
/// A command: a call with no arguments and no result. Two commands are equal when they call the same method on the same
/// object.
/// </summary>
public delegate void Cammand();
