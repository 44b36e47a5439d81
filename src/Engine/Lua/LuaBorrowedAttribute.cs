namespace Engine.Lua;

/// <summary>
/// Marks a <see cref="LuaTable"/> parameter of a host member that scripts call as borrowed: the member reads the table
/// during the call only. The binding then hands it a handle of its own pool, which costs no allocation and is taken
/// back when the member returns; after that the handle is dead (it reads nothing) until it is lent again.
/// </summary>
/// <remarks>
/// A member that keeps the table past the call calls <see cref="LuaRef.AddRef"/> on it during the call: that handle
/// then stays valid as an owned one (released by a <see cref="LuaRef.Dispose"/> as usual) and never goes back to the
/// pool. A borrowed handle kept without <see cref="LuaRef.AddRef"/> may be lent again for another table.
/// </remarks>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class LuaBorrowedAttribute : Attribute
{
}
