using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

public sealed unsafe partial class LuaState
{
    private sealed class ClassInfo(Type? type, string luaName, int classRef, int metaRef)
    {
        public readonly Type? Type = type;
        public readonly string LuaName = luaName;
        public readonly int ClassRef = classRef;
        public readonly int MetaRef = metaRef;
    }

    private enum Scope { Module, Class }

    private readonly Dictionary<Type, ClassInfo> _classes = new();
    private readonly Dictionary<Type, int> _metatableCache = new();
    private readonly Stack<(Scope Kind, string Path, ClassInfo? Class)> _scopes = new();
    private int _objectMetaRef, _int64MetaRef;

    /// <summary>Types registered by reflection (so registering again does nothing).</summary>
    internal readonly HashSet<Type> Reflected = new();

    /// <summary>Whether <paramref name="type"/> has been registered as a script class in this state.</summary>
    public bool HasClass(Type type) => _classes.ContainsKey(type);

    /// <summary>The script name of a registered class ("Module.Sub.Class"), or null.</summary>
    public string? GetClassName(Type type) => _classes.TryGetValue(type, out ClassInfo? c) ? c.LuaName : null;

    /// <summary>A handle of the class table of a registered type, or null.</summary>
    public LuaTable? GetClassTable(Type type)
    {
        CheckAccess();
        if (!_classes.TryGetValue(type, out ClassInfo? c))
            return null;
        PushRef(c.ClassRef);
        var table = new LuaTable(this, -1);
        lua_pop(L, 1);
        return table;
    }

    /// <summary>Pushes the metatable of the instances of a registered type; false (nothing pushed) when there is none.</summary>
    public bool PushClassMetatable(Type type)
    {
        CheckAccess();
        Room(1);
        if (!_classes.TryGetValue(type, out ClassInfo? c))
            return false;
        PushRef(c.MetaRef);
        return true;
    }

    /// <summary>The type a class table or class metatable at <paramref name="index"/> stands for, or null.</summary>
    internal Type? ClassTypeAt(int index)
    {
        if (lua_type(L, index) != LUA_TTABLE)
            return null;
        int abs = index < 0 ? lua_gettop(L) + index + 1 : index;
        Type? found = TypeField(abs);
        if (found is null && lua_getmetatable(L, abs) != 0)
        {
            found = TypeField(lua_gettop(L));
            lua_pop(L, 1);
        }
        return found is not null && _classes.TryGetValue(found, out _) ? found : null;

        Type? TypeField(int at)
        {
            PushStringCore(".type");
            lua_rawget(L, at);
            Type? t = TryGetHostObject(-1, out object? o) ? o as Type : null;
            lua_pop(L, 1);
            return t;
        }
    }

    #region Modules

    /// <summary>
    /// Begins a module: null or empty is the root (the globals table); otherwise the table of that name inside the
    /// current module, made when missing (an existing class table serves as a module too, for nested classes).
    /// Leaves the module table on top. Every begin needs its <see cref="EndModule"/>.
    /// </summary>
    public void BeginModule(string? name)
    {
        CheckAccess();
        if (string.IsNullOrEmpty(name))
        {
            lua_pushvalue(L, LUA_GLOBALSINDEX);
            _scopes.Push((Scope.Module, "", null));
            return;
        }
        if (_scopes.Count == 0)
            throw new InvalidOperationException("BeginModule(\"" + name + "\") outside the root module: begin the root with BeginModule(null) first.");
        string parent = _scopes.Peek().Path;
        PushRef(_moduleRef);
        lua_pushvalue(L, -2);
        PushStringCore(name);
        CallRaw(2, 1);
        _scopes.Push((Scope.Module, parent.Length == 0 ? name : parent + "." + name, null));
    }

    public void EndModule()
    {
        CheckAccess();
        if (_scopes.Count == 0 || _scopes.Peek().Kind != Scope.Module)
            throw new InvalidOperationException("EndModule without a matching BeginModule.");
        _scopes.Pop();
        lua_pop(L, 1);
    }

    #endregion

    #region Classes

    /// <summary>
    /// Begins the script class of <paramref name="type"/> in the current module, under <paramref name="name"/> (by
    /// default the type's name). Leaves the class table just below the top and its metatable on top: the metatable of
    /// the type's host objects, which is also the class table's metatable. Members registered next go into it.
    /// </summary>
    /// <param name="type">The host type whose class begins.</param>
    /// <param name="baseType">Whose class the lookup falls back to; unregistered bases fall back to their nearest
    /// registered ancestor, at the end <see cref="object"/>.</param>
    /// <param name="name">The class's script name; null for the type's name.</param>
    /// <remarks>A type registered before keeps its tables: registering again adds to them.</remarks>
    public void BeginClass(Type type, Type? baseType, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        CheckAccess();
        name ??= LuaMarshal.ScriptName(type);
        string path = CurrentModulePath();
        string fullName = path.Length == 0 ? name : path + "." + name;
        if (_classes.TryGetValue(type, out ClassInfo? existing))
        {
            PushStringCore(name);
            PushRef(existing.ClassRef);
            lua_rawset(L, -3);
            PushRef(existing.ClassRef);
            PushRef(existing.MetaRef);
            _scopes.Push((Scope.Class, existing.LuaName, existing));
            return;
        }
        int? baseMeta = baseType is null ? null : MetatableFor(baseType);
        ClassInfo info = NewClass(type, name, fullName, baseMeta, collect: true);
        _scopes.Push((Scope.Class, fullName, info));
    }

    /// <summary>Begins a class table that belongs to no host type (a library of static functions).</summary>
    public void BeginStaticLibs(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckAccess();
        string path = CurrentModulePath();
        ClassInfo info = NewClass(null, name, path.Length == 0 ? name : path + "." + name, null, collect: false);
        _scopes.Push((Scope.Class, info.LuaName, info));
    }

    public void EndStaticLibs() => EndClass();

    /// <summary>
    /// Registers an enum type as a script class in the current module: each member as a field holding its (cached)
    /// enum value, and "IntToEnum" turning a number into the enum value. Leaves nothing on the stack.
    /// </summary>
    public void RegisterEnum(Type enumType, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(enumType);
        if (!enumType.IsEnum)
            throw new ArgumentException(enumType.FullName + " is not an enum type.", nameof(enumType));
        BeginClass(enumType, typeof(Enum), name);
        foreach (string member in Enum.GetNames(enumType))
        {
            PushStringCore(member);
            PushEnum((Enum)Enum.Parse(enumType, member));
            lua_rawset(L, -4);
        }
        PushStringCore("IntToEnum");
        PushFunctionCore(s =>
        {
            if (s.TypeOf(1) != LuaType.Number)
                throw new LuaException("invalid arguments to method: " + GetClassName(enumType) + ".IntToEnum");
            s.PushEnum((Enum)Enum.ToObject(enumType, (long)Math.Truncate(s.ToNumber(1))));
            return 1;
        });
        lua_rawset(L, -4);
        EndClass();
    }

    public void EndClass()
    {
        CheckAccess();
        if (_scopes.Count == 0 || _scopes.Peek().Kind != Scope.Class)
            throw new InvalidOperationException("EndClass without a matching BeginClass.");
        _scopes.Pop();
        lua_pop(L, 2);
    }

    private string CurrentModulePath()
    {
        if (_scopes.Count == 0 || _scopes.Peek().Kind != Scope.Module)
            throw new InvalidOperationException("Classes are registered inside a module: call BeginModule first.");
        return _scopes.Peek().Path;
    }

    // Expects the parent table on top; leaves class table and metatable.
    private ClassInfo NewClass(Type? type, string name, string fullName, int? baseMeta, bool collect)
    {
        PushRef(_newClassRef);
        lua_pushvalue(L, -2);
        PushStringCore(name);
        PushStringCore(fullName);
        if (baseMeta is int b)
            PushRef(b);
        else
            lua_pushnil(L);
        lua_pushboolean(L, collect ? 1 : 0);
        CallRaw(5, 2);
        lua_pushvalue(L, -2);
        int classRef = RefTop();
        lua_pushvalue(L, -1);
        int metaRef = RefTop();
        var info = new ClassInfo(type, fullName, classRef, metaRef);
        if (type is not null)
        {
            _classes[type] = info;
            _metatableCache.Clear();
            PushStringCore(".type");
            PushHostObject(type);
            lua_rawset(L, -3);
        }
        return info;
    }

    /// <summary>The metatable of host objects of <paramref name="type"/>: its own class, else the nearest registered ancestor.</summary>
    internal int MetatableFor(Type type)
    {
        if (_metatableCache.TryGetValue(type, out int r))
            return r;
        if (type.IsEnum && !_classes.ContainsKey(type))
        {
            // Enum values stay enum values even when the script never sees the enum's class.
            lua_pushvalue(L, LUA_GLOBALSINDEX);
            lua_createtable(L, 0, 0);
            NewClass(type, LuaMarshal.ScriptName(type), type.FullName ?? type.Name, MetatableFor(typeof(Enum)), collect: true);
            lua_pop(L, 4);
            r = _classes[type].MetaRef;
        }
        else
        {
            r = _objectMetaRef;
            for (Type? t = type; t is not null; t = t.BaseType)
            {
                if (_classes.TryGetValue(t, out ClassInfo? c))
                {
                    r = c.MetaRef;
                    break;
                }
            }
        }
        _metatableCache[type] = r;
        return r;
    }

    private ClassInfo CurrentClass
    {
        get
        {
            CheckAccess();
            return _scopes.Count > 0 && _scopes.Peek().Kind == Scope.Class ? _scopes.Peek().Class! :
                throw new InvalidOperationException("Members are registered between BeginClass and EndClass.");
        }
    }

    /// <summary>Registers a function under <paramref name="name"/> in the current class (metamethod names such as "__tostring" too).</summary>
    public void RegFunction(string name, LuaHostFunction function)
    {
        _ = CurrentClass;
        PushStringCore(name);
        PushFunctionCore(function);
        lua_rawset(L, -3);
        FlushLookupCaches();
    }

    /// <summary>
    /// Registers a field or property of the current class. The getter is called with the object (or the class table,
    /// for static members) and pushes the value; the setter gets the object and the new value. Without a setter the
    /// member is read-only.
    /// </summary>
    public void RegVar(string name, LuaHostFunction? getter, LuaHostFunction? setter)
    {
        _ = CurrentClass;
        if (getter is not null)
            SetInMetaTable(".get", name, getter);
        if (setter is not null)
            SetInMetaTable(".set", name, setter);
        FlushLookupCaches();
    }

    /// <summary>Registers indexing by number: the getter gets (object, index), the setter (object, index, value).</summary>
    public void RegIndexer(LuaHostFunction? getter, LuaHostFunction? setter)
    {
        _ = CurrentClass;
        if (getter is not null)
        {
            PushStringCore(".geti");
            PushFunctionCore(getter);
            lua_rawset(L, -3);
        }
        if (setter is not null)
        {
            PushStringCore(".seti");
            PushFunctionCore(setter);
            lua_rawset(L, -3);
        }
        FlushLookupCaches();
    }

    /// <summary>Registers a constant value of the current class.</summary>
    public void RegConstant(string name, object? value)
    {
        _ = CurrentClass;
        PushStringCore(name);
        PushCore(value);
        lua_rawset(L, -3);
        FlushLookupCaches();
    }

    private void SetInMetaTable(string table, string name, LuaHostFunction fn, LuaFfiMembers.Shape? shape = null,
        Func<Func<object?, LuaFfiMembers.Frame, double>>? compile = null)
    {
        PushStringCore(table);
        lua_rawget(L, -2);
        PushStringCore(name);
        PushMember(fn, shape, compile);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    /// <summary>
    /// Registers a host type for scripts by reflection, in the module path of its namespace (and enclosing types):
    /// public constructors as "New", methods (overloads chosen by argument count and types), fields and properties
    /// (read-only without a public setter), an integer indexer as indexing by number, enums with "IntToEnum", and
    /// delegate types as constructors from Lua functions. Unregistered base types are registered first.
    /// </summary>
    /// <param name="type">The type.</param>
    /// <param name="modulePath">Dotted module path to place the class in, instead of the namespace ("" for the root).</param>
    /// <param name="name">Script name of the class, instead of the type's name.</param>
    /// <param name="filter">Which members to export, of the type and of the base types registered with it (constructors
    /// are asked one by one and with the type itself); all public ones by default.</param>
    public void RegisterType(Type type, string? modulePath = null, string? name = null, Func<System.Reflection.MemberInfo, bool>? filter = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        CheckAccess();
        LuaTypeRegistrar.Register(this, type, modulePath, name, filter);
    }

    /// <summary>Registers several host types (<see cref="RegisterType"/>).</summary>
    public void RegisterTypes(params Type[] types)
    {
        foreach (Type t in types)
            RegisterType(t);
    }

    #endregion

    #region Built-ins

    private void RegisterBuiltIns()
    {
        BeginModule(null);
        BeginModule("System");
        BeginClass(typeof(object), null, "Object");
        _objectMetaRef = _classes[typeof(object)].MetaRef;
        RegFunction("__tostring", s =>
        {
            s.PushStringCore(s.TryGetHostObject(1, out object? o) ? o?.ToString() ?? "(released host object)" : "class " + s.ClassTypeAt(1));
            return 1;
        });
        RegFunction("__eq", s =>
        {
            s.TryGetHostObject(1, out object? a);
            s.TryGetHostObject(2, out object? b);
            s.PushBoolean(a is not null && a.Equals(b));
            return 1;
        });
        LuaTypeRegistrar.RegisterMembers(this, typeof(object), m => m.Name is "ToString" or "Equals" or "GetHashCode" or "GetType");
        EndClass();

        BeginClass(typeof(Type), typeof(object), "Type");
        LuaTypeRegistrar.RegisterMembers(this, typeof(Type), m => m.Name is "Name" or "FullName" or "Namespace" or "IsEnum"
            or "IsValueType" or "IsInterface" or "BaseType" or "IsAssignableFrom");
        EndClass();

        BeginClass(typeof(Enum), typeof(object), "Enum");
        RegFunction("ToInt", s =>
        {
            if (!s.TryGetHostObject(1, out object? e) || e is not Enum en)
                throw new LuaException("invalid arguments to method: System.Enum.ToInt");
            s.PushNumber(LuaMarshal.EnumToInt64(en));
            return 1;
        });
        EndClass();

        BeginClass(typeof(Array), typeof(object), "Array");
        RegVar("Length", s => { s.PushNumber(((Array)s.Self(1, typeof(Array))).Length); return 1; }, null);
        RegIndexer(
            s => { s.PushCore(((Array)s.Self(1, typeof(Array))).GetValue(s.To<int>(2))); return 1; },
            s =>
            {
                var a = (Array)s.Self(1, typeof(Array));
                a.SetValue(s.ToObject(3, a.GetType().GetElementType()!), s.To<int>(2));
                return 0;
            });
        EndClass();

        BeginClass(typeof(Delegate), typeof(object), "Delegate");
        RegFunction("__call", LuaTypeRegistrar.CallDelegate);
        EndClass();
        EndModule();

        BeginClass(typeof(long), typeof(object), "Int64");
        _int64MetaRef = _classes[typeof(long)].MetaRef;
        Int64Support.Register(this);
        EndClass();

        BeginStaticLibs("host");
        RegFunction("isnull", s =>
        {
            bool isNull = s.TypeOf(1) switch
            {
                LuaType.Nil or LuaType.None => true,
                LuaType.UserData => s.TryGetHostObject(1, out object? o) && (o is null || o is EngineObject { IsDestroyed: true }),
                _ => false,
            };
            s.PushBoolean(isNull);
            return 1;
        });
        RegFunction("typeof", s =>
        {
            Type? t = s.TypeOf(1) switch
            {
                LuaType.String => LuaMarshal.FindType(s.ToTextCore(1)!),
                LuaType.Table => s.ClassTypeAt(1),
                LuaType.UserData => s.TryGetHostObject(1, out object? o) ? o as Type ?? o?.GetType() : null,
                _ => null,
            };
            s.PushCore(t);
            return 1;
        });
        RegFunction("int64", s =>
        {
            s.PushInt64(Int64Support.ToInt64(s, 1));
            return 1;
        });
        EndStaticLibs();
        EndModule();
    }

    /// <summary>The host object at <paramref name="index"/> when it is a live instance of <paramref name="type"/>.</summary>
    /// <exception cref="LuaException">It is not.</exception>
    public object Self(int index, Type type)
    {
        CheckAccess();
        return SelfCore(index, type);
    }

    internal object SelfCore(int index, Type type)
    {
        if (TryGetHostObject(index, out object? o) && o is not null && type.IsInstanceOfType(o))
            return o;
        throw new LuaException("expected a " + type.FullName + " object at argument " + index + ", got " + DescribeValue(index));
    }

    /// <summary>A short text of the value at <paramref name="index"/> for messages.</summary>
    internal string DescribeValue(int index)
    {
        LuaType t = TypeOf(index);
        if (t == LuaType.UserData && TryGetHostObject(index, out object? o))
            return o is null ? "a released host object" : o.GetType().FullName ?? "host object";
        return t switch
        {
            LuaType.None => "no value",
            LuaType.Nil => "nil",
            _ => t.ToString().ToLowerInvariant(),
        };
    }

    #endregion
}
