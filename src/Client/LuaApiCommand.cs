/*
 * Turns the classes registered in a freshly bound script state into a Markdown reference and
 * writes it to the file named on the command line. The state decides which classes and member
 * names appear, and it spells the types; reflection on the host types supplies the signatures. Run
 * checks the argument and saves what Write returns. Write filters and sorts the classes, prints an
 * index of links, then has WriteClass add a section for each. The small helpers below format
 * parameters, results, constants and link targets.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine.Lua;

namespace Client;

/// <summary>
/// "QxClient --lua-api FILE": writes the reference of what scripts can call, read from the classes the framework
/// registers in a script state (what the state's tables hold, so nothing the binding leaves out is listed), with each
/// member's host signature spelled as Lua sees it.
/// </summary>
public static class LuaApiCommand
{
    public const string Option = "--lua-api";

    /// <summary>
    /// Expects only what follows the option, so exactly one argument, the target path. Returns 2
    /// after a usage message and 0 once the file is written; exceptions from binding or writing go
    /// to the caller.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter errors)
    {
        if (args.Count != 1)
        {
            errors.WriteLine("usage: QxClient --lua-api FILE");
            return 2;
        }
        // The text is complete before the file is opened, so a failure while building it leaves an
        // existing file as it was. Otherwise that file is overwritten.
        File.WriteAllText(args[0], Write());
        return 0;
    }

    /// <summary>The reference as Markdown.</summary>
    public static string Write()
    {
        using var state = new LuaState(LuaLibraries.Scripts);
        // Binding fills the state's class list, so it has to come before RegisteredClasses. The
        // state must also live until the last section is written, because WriteClass asks it for
        // type names.
        LuaFramework.LuaBinder.Bind(state);
        // The namespace test is exact: it drops types directly in System, while one in
        // System.Numerics passes. Ordinal sorting keeps the order the same under every culture.
        IReadOnlyList<LuaState.ClassMembers> classes = state.RegisteredClasses()
            // The framework's and the engine's classes: a program's own (LuaBinder.ProgramTypes) are its business.
            .Where(c => c.Type.Namespace is not null && c.Type.Namespace != "System" && c.Type.Assembly != typeof(LuaApiCommand).Assembly)
            .OrderBy(c => c.LuaName, StringComparer.Ordinal)
            .ToList();
        // Holds just the classes that passed the filter, so a base class that was filtered out is
        // never linked to a missing section.
        var names = classes.ToDictionary(c => c.Type, c => c.LuaName);
        var md = new StringBuilder();
        md.Append("# What scripts can call\n\n");
        md.Append("Written by `tools/run --lua-api docs/lua-api.md` from the classes the framework registers for scripts; a test\n");
        md.Append("fails when this file is not what the command writes. How to use them: [the script authors' guide](scripting.md).\n\n");
        md.Append("Each class is a table under its module path (`Engine.UI.Text`). `obj:Method(...)` is called on an object,\n");
        md.Append("`Class.Method(...)` on the class; `New` makes an object. Types are as Lua sees them: `number`, `boolean`,\n");
        md.Append("`string`, `table`, `function` (made into the host delegate), `any`, and objects by their class (nil for none).\n");
        md.Append("A struct parameter (`System.Numerics.Vector2`, `Vector3`, `Quaternion`, …) also takes a table of its fields by\n");
        md.Append("name (`{ x = 1, y = 2 }`). Parameters with a default (`= value`) may be left out from the end. Arrays and\n");
        md.Append("indexers count from 0. Other public types of the namespaces scripts may reach come by name through\n");
        md.Append("`dynamic_import(\"Full.Type.Name\")`, with the same spelling.\n\n");
        md.Append("## Classes\n\n");
        foreach (LuaState.ClassMembers c in classes)
            md.Append("- [").Append(c.LuaName).Append("](#").Append(Anchor(c.LuaName)).Append(")\n");
        foreach (LuaState.ClassMembers c in classes)
            WriteClass(md, c, names, state);
        return md.ToString();
    }

    private static void WriteClass(StringBuilder md, LuaState.ClassMembers c, IReadOnlyDictionary<Type, string> names, LuaState state)
    {
        Type t = c.Type;
        md.Append("\n### ").Append(c.LuaName).Append('\n');
        // The order matters: an enum is also a value type, so it is tested first. A static class
        // is recognised by being both abstract and sealed, which is how the runtime marks it.
        string kind = t.IsEnum ? "enum" : typeof(Delegate).IsAssignableFrom(t) ? "delegate" : t.IsValueType ? "struct" : t.IsAbstract && t.IsSealed ? "static class" : "class";
        md.Append('\n').Append(kind);
        // Links to the closest ancestor that has a section, skipping those between. If there is
        // none, the lookup fails and the line ends after the kind.
        if (!t.IsEnum && !t.IsValueType && t.BaseType is { } b && b != typeof(object) && names.TryGetValue(NearestRegistered(b, names), out string? baseName))
            md.Append(", derives from [").Append(baseName).Append("](#").Append(Anchor(baseName)).Append(')');
        md.Append('\n');
        if (t.IsEnum)
        {
            md.Append('\n');
            foreach (string member in Enum.GetNames(t))
            {
                // A boxed enum value would print as its name, so it is converted to its underlying
                // integer first: a member worth 2 gives "= 2".
                object v = Convert.ChangeType(Enum.Parse(t, member), Enum.GetUnderlyingType(t), CultureInfo.InvariantCulture);
                md.Append("- `").Append(c.LuaName).Append('.').Append(member).Append("` = ").Append(Convert.ToString(v, CultureInfo.InvariantCulture)).Append('\n');
            }
            md.Append("- `").Append(c.LuaName).Append(".IntToEnum(n: number)`\n");
            return;
        }
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            // A delegate's Invoke method carries its parameter and return types, which is all that
            // is listed for it.
            MethodInfo invoke = t.GetMethod("Invoke")!;
            md.Append("\n- `").Append(c.LuaName).Append("(f: function)`: a delegate of `function(")
              .Append(string.Join(", ", invoke.GetParameters().Select(p => p.Name + ": " + state.ScriptTypeName(p.ParameterType))))
              .Append(")`").Append(Result(invoke.ReturnType, names, state)).Append('\n');
            return;
        }
        var lines = new List<string>();
        const BindingFlags all = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
        // Constructors come first; the sort is stable, so the other names keep the order the state
        // gave them.
        foreach (string name in c.Functions.OrderBy(n => n == "New" ? 0 : 1))
        {
            if (name == "New")
            {
                foreach (ConstructorInfo ctor in t.GetConstructors().OrderBy(m => m.GetParameters().Length))
                    lines.Add("`" + c.LuaName + ".New(" + Parameters(ctor, names, state) + ")`");
                // Reflection reports no parameterless constructor for a struct that doesn't
                // declare one, though its default value can still be made, so that form is added
                // by hand.
                if (t.IsValueType && t.GetConstructor(Type.EmptyTypes) is null)
                    lines.Add("`" + c.LuaName + ".New()`");
                continue;
            }
            // Constants arrive among the function names; they are printed with their value and
            // skip the method search.
            if (t.GetField(name, all) is { IsLiteral: true } constant)
            {
                lines.Add("`" + c.LuaName + "." + name + "` = " + Literal(constant.GetValue(null)));
                continue;
            }
            // Each overload gets its own line. Property accessors and operators (special names)
            // and open generic methods are left out. Sorting by parameter count and then by text
            // makes the order independent of reflection's.
            foreach (MethodInfo m in t.GetMethods(all).Where(m => m.Name == name && !m.IsSpecialName && !m.IsGenericMethodDefinition)
                         .OrderBy(m => m.GetParameters().Length).ThenBy(m => Parameters(m, names, state), StringComparer.Ordinal))
            {
                string call = m.IsStatic ? c.LuaName + "." + name : "obj:" + name;
                lines.Add("`" + call + "(" + Parameters(m, names, state) + ")`" + Result(m.ReturnType, names, state) + OutResults(m, names, state));
            }
        }
        // The union lists a name once even if it can be both read and written. The access note
        // comes from the state's two sets, not from the host property's accessors.
        foreach (string name in c.Readable.Union(c.Writable).OrderBy(n => n, StringComparer.Ordinal))
        {
            Type? type = (t.GetProperty(name, all)?.PropertyType) ?? t.GetField(name, all)?.FieldType;
            // Takes the getter, then the setter, then the field; a name found as none of these is
            // written as an object member of type "any".
            bool isStatic = t.GetProperty(name, all)?.GetMethod?.IsStatic ?? t.GetProperty(name, all)?.SetMethod?.IsStatic ?? t.GetField(name, all)?.IsStatic ?? false;
            string access = !c.Writable.Contains(name) ? " (read-only)" : !c.Readable.Contains(name) ? " (write-only)" : "";
            lines.Add("`" + (isStatic ? c.LuaName : "obj") + "." + name + "`: " + (type is null ? "any" : state.ScriptTypeName(type)) + access);
        }
        if (lines.Count == 0)
            return;
        md.Append('\n');
        // Overloads that differ only in host types with one Lua spelling, such as two kinds of
        // number, give identical lines, which are merged here.
        foreach (string line in lines.Distinct())
            md.Append("- ").Append(line).Append('\n');
    }

    /// <summary>
    /// Starts with the type itself and walks up. Returns the given type when nothing matches, so
    /// the caller's own lookup then misses.
    /// </summary>
    private static Type NearestRegistered(Type t, IReadOnlyDictionary<Type, string> names)
    {
        for (Type? b = t; b is not null; b = b.BaseType)
            if (names.ContainsKey(b))
                return b;
        return t;
    }

    /// <summary>
    /// Out parameters are dropped because they are results in Lua; ref ones stay, spelled by their
    /// element type. For example (int n, out string s, bool b = true) becomes "n: number, b:
    /// boolean = true".
    /// </summary>
    private static string Parameters(MethodBase m, IReadOnlyDictionary<Type, string> names, LuaState state) =>
        string.Join(", ", m.GetParameters().Where(p => !p.IsOut).Select(p =>
        {
            string s = p.Name + ": " + state.ScriptTypeName(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType);
            if (p.HasDefaultValue)
                s += " = " + Literal(p.DefaultValue);
            else if (p.IsDefined(typeof(ParamArrayAttribute)))
                s += " ...";
            return s;
        }));

    private static string Result(Type type, IReadOnlyDictionary<Type, string> names, LuaState state) =>
        type == typeof(void) ? "" : " → " + state.ScriptTypeName(type);

    // Out and ref parameters come back after the result.
    private static string OutResults(MethodInfo m, IReadOnlyDictionary<Type, string> names, LuaState state)
    {
        // A bool method with "out int value" ends in " → boolean, value: number"; a void one has
        // no result before it, so the arrow is added here.
        ParameterInfo[] outs = m.GetParameters().Where(p => p.ParameterType.IsByRef).ToArray();
        return outs.Length == 0 ? "" : (m.ReturnType == typeof(void) ? " → " : ", ")
            + string.Join(", ", outs.Select(p => p.Name + ": " + state.ScriptTypeName(p.ParameterType.GetElementType()!)));
    }

    /// <summary>
    /// Enums are matched before IFormattable, which they also implement, to keep the type name in
    /// front of the member. Numbers use the invariant culture, so a half is always "0.5".
    /// </summary>
    private static string Literal(object? value) => value switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        string s => "\"" + s + "\"",
        Enum e => e.GetType().Name + "." + e,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "nil",
    };

    /// <summary>
    /// Must match the id a Markdown renderer gives the heading, or the links break:
    /// "Engine.UI.Text" becomes "engineuitext".
    /// </summary>
    private static string Anchor(string luaName) => luaName.ToLowerInvariant().Replace(".", "", StringComparison.Ordinal);
}
