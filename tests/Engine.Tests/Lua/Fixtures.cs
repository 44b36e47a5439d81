/*
 * Provides host types for Lua scripts to use: an enum, a struct, a class with a subclass,
 * delegates, and static and instance methods with many parameter shapes. Most methods do next to
 * nothing and return text or a value that reveals which overload ran and how its arguments were
 * converted. Changing a prefix, a default or a parameter type therefore changes what a test can
 * observe.
 */
namespace Engine.Tests.Lua.Fixtures;

public enum Fruit
{
    None = 0,
    Apple = 1,
    Pear = 2,
}

/// <summary>
/// Takes an argument where Action takes none, which is what separates the two Listen overloads.
/// </summary>
public delegate void Notify(Bag args);

public struct Point2
{
    public double X;
    public double Y;

    public Point2(double x, double y)
    {
        X = x;
        Y = y;
    }

    public readonly double Length => Math.Sqrt(X * X + Y * Y);
}

/// <summary>An argument list with number indexing, like the framework's event arguments.</summary>
public sealed class Bag
{
    private readonly List<object> _items = new();

    public int Length => _items.Count;

    /// <summary>
    /// Reading past the end gives null instead of throwing; a negative index still throws from the
    /// list.
    /// </summary>
    public object? this[int index] => index < _items.Count ? _items[index] : null;

    /// <summary>
    /// Nulls are dropped and take up no position: pushing 1, null and 2 leaves Length at 2, with 2
    /// at index 1.
    /// </summary>
    public void Push(object? item)
    {
        if (item is not null)
            _items.Add(item);
    }
}

public class Animal
{
    /// <summary>
    /// Counts dogs as well, since both Dog constructors run this class's constructor. Nothing here
    /// resets it.
    /// </summary>
    public static int Created;

    public Animal(string name)
    {
        Name = name;
        Created++;
    }

    public string Name { get; set; }

    public int Legs = 4;

    /// <summary>
    /// A constant is a compile-time literal, so unlike Legs it can be read but not assigned.
    /// </summary>
    public const int MaxAge = 30;

    public static string Kingdom => "Animalia";

    public static bool Loud { get; set; }

    public virtual string Speak() => "...";

    /// <summary>
    /// The overloads differ in argument type and count, and the prefix of the result names the one
    /// that was chosen.
    /// </summary>
    public string Describe(int times) => "int:" + times;

    public string Describe(string text) => "string:" + text;

    public string Describe(double a, double b) => "two:" + (a + b);

    public override string ToString() => "Animal(" + Name + ")";
}

public sealed class Dog : Animal
{
    public Dog(string name) : base(name)
    {
    }

    public Dog() : base("rex")
    {
    }

    public override string Speak() => "woof";

    public Fruit Favourite { get; set; } = Fruit.Apple;

    public string Fetch(Animal friend) => Name + " fetches with " + friend.Name;
}

/// <summary>Overload shapes whose order is fixed: typed before untyped, callbacks with arguments first, tables before lists.</summary>
public static class Shapes
{
    public static string Call(object target, string method) => "void:" + method;

    /// <summary>
    /// With a third string the method name moves from second to third place, so the result shows
    /// how the arguments were assigned.
    /// </summary>
    public static string Call(object target, string type, string method) => "typed:" + type + "." + method;

    public static string Call(object target, string method, Engine.Lua.LuaTable args) => "args:" + method + "#" + args.Length;

    /// <summary>
    /// Runs the callback before returning, with an empty Bag, so a script function sees a Length of
    /// 0.
    /// </summary>
    public static string Listen(string name, Notify callback) { callback(new Bag()); return "notify"; }

    public static string Listen(string name, Action callback) { callback(); return "action"; }

    public static string Trigger(string name, Engine.Lua.LuaTable table) => "table:" + table.Length;

    /// <summary>
    /// With no further arguments the array is empty and the result is "array:0".
    /// </summary>
    public static string Trigger(string name, params object[] args) => "array:" + args.Length;

    /// <summary>
    /// When parsing fails the result is false and value is 0.
    /// </summary>
    public static bool TryParse(string text, out int value) => int.TryParse(text, out value);

    public static int Round(int value) => value;

    /// <summary>
    /// Each optional parameter has a different type, so omitted ones are easy to spot:
    /// Defaults("a") gives "a,True,1.5,nil,Friday".
    /// </summary>
    public static string Defaults(string name, bool keep = true, float scale = 1.5f, string? tag = null, System.DayOfWeek day = System.DayOfWeek.Friday) =>
        name + "," + keep + "," + scale.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + (tag ?? "nil") + "," + day;

    public static string Defaults(int count, int more = 1) => "ints:" + (count + more);

    public static char Letter(char c) => c;

    public static long Big(long value) => value;

    public static ulong Unsigned(ulong value) => value;

    public static double Half(double value) => value / 2;

    public static float HalfFloat(float value) => value / 2;

    /// <summary>
    /// Does not check the range: the successor of Pear is 3, which has no name in the enum.
    /// </summary>
    public static Fruit Next(Fruit f) => f + 1;

    public static string Bytes(byte[] data) => data.Length + ":" + string.Join(",", data);

    /// <summary>
    /// Holds a zero byte, a byte that is invalid in UTF-8 and a newline, so treating the data as
    /// text would damage it.
    /// </summary>
    public static byte[] MakeBytes() => [0, 255, 10];

    public static string Buffer(Engine.Lua.LuaByteBuffer buffer) => Bytes(buffer.Buffer);

    /// <summary>
    /// Each part is formatted by Bytes: {5} and {6, 7} give "1:5|2:6,7".
    /// </summary>
    public static string Parts(byte[][] parts) => string.Join("|", parts.Select(Bytes));

    public static int Apply(Func<int, int> f, int x) => f(x);

    public static Func<int, int> Doubler() => x => x * 2;

    public static Type TypeOf(object o) => o.GetType();

    public static string TypeName(Type t) => t.FullName!;

    public static void Fail(string message) => throw new InvalidOperationException(message);

    public static Point2 Mirror(Point2 p) => new(p.Y, p.X);

    public static string Shape(Point2 p) => "point";

    public static string Shape(Engine.Lua.LuaTable t) => "table";

    public static float Length(System.Numerics.Vector2 v) => v.Length();
}

/// <summary>Members of number and boolean signatures: leaves (fast calls) and ones that call out (general calls).</summary>
public sealed class Counter
{
    public double Total;

    public int Hits;

    public bool Flag;

    public float Scale { get; set; } = 1;

    public Func<double, double>? Handler;

    public void Add(double x)
    {
        Total += x;
        Hits++;
    }

    public int Round(int x) => x;

    /// <summary>
    /// Integer division truncates toward zero, and a zero divisor throws DivideByZeroException.
    /// </summary>
    public int Div(int a, int b) => a / b;

    public bool Not(bool b) => !b;

    public double Twice(float f) => f * 2;

    public static double Half(double x) => x / 2;

    /// <summary>Calls out (to a delegate that may be a Lua function): never a fast call.</summary>
    public double Callback(double x) => Handler is null ? -1 : Handler(x);

    public string Describe() => "counter";
}
