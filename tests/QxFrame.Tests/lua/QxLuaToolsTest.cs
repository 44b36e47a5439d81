/*
 * Checks from a script that Lua functions compare by identity: f equals itself, while g with the
 * same body, nil and a number give false without an error.
 */
namespace QxFrame.Tests;

public class QxLuaToolsTest : LuaTest
{
    [Fact]
    public void LuaFunctionsCompareByIdentityAndShowTheirReference()
    {
        object?[] r = StartLua().DoString("""
            local T = QxLua.QxLuaTools
            local f, g = function() end, function() end
            return T.EqualsLuaFunction(f, f), T.EqualsLuaFunction(f, g), T.EqualsLuaFunction(f, nil), T.EqualsLuaFunction(f, 1),
              tonumber(T.DebugRef(f)) > 0, T.CloneValue('x'), T.CloneValue(nil)
            """);
        Assert.Equal([true, false, false, false, true, "x", null], r);
    }
}
