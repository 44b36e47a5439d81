namespace Engine.Lua;

/// <summary>
/// A host function that Lua can call. Its arguments are the stack positions 1 to <see cref="LuaState.Top"/>; it pushes
/// its results and returns how many it pushed.
/// </summary>
/// <remarks>
/// Throwing is the way to raise a Lua error: the binding turns any exception into a Lua error with the exception's
/// text (a <see cref="LuaException"/> gives its message unchanged), catchable by <c>pcall</c> in the script.
/// </remarks>
public delegate int LuaHostFunction(LuaState state);
