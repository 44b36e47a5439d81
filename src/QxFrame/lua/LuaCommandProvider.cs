using Engine.Lua;
using QxPlugins;

namespace QxLua;

/// <summary>
/// A command provider for binders whose commands are the functions of a Lua table: the command "save" calls
/// <c>commands.save(self)</c>. Only functions of that table are commands; other keys and other tables never are.
/// </summary>
/// <remarks>Main thread only. The provider owns both table handles until <see cref="Dispose"/>.</remarks>
public sealed class LuaCommandProvider : IDynamicCammandProvider, IDisposable
{
    private LuaTable? _commands;
    private LuaTable? _self;

    /// <param name="commands">The command table: name → function.</param>
    /// <param name="self">What each command receives as its first argument; none passes nothing.</param>
    public LuaCommandProvider(LuaTable commands, LuaTable? self)
    {
        _commands = commands ?? throw new ArgumentNullException(nameof(commands));
        _self = self;
    }

    /// <summary>The command of that name, looked up at the call; none when the table has no function of that name.</summary>
    public Cammand? GetCammand(string name)
    {
        if (_commands is not { IsAlive: true } table || table.GetFunction(name) is not { } fn)
            return null;
        fn.Dispose();
        return () => Run(name);
    }

    private void Run(string name)
    {
        if (_commands is not { IsAlive: true } table || table.GetFunction(name) is not { } fn)
            return;
        try
        {
            fn.Call(_self);
        }
        finally
        {
            fn.Dispose();
        }
    }

    public void Dispose()
    {
        _commands?.Dispose();
        _self?.Dispose();
        _commands = _self = null;
    }
}
