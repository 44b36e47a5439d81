using Engine;

namespace QxAction;

/// <summary>A deferred call: <see cref="action"/> runs unless <see cref="target"/> is an engine object that was destroyed.</summary>
/// <param name="target">Gates the call only; never passed to it. Null always runs.</param>
/// <param name="action">The callback.</param>
public readonly record struct ActionItem(EngineObject? target, Action action);
