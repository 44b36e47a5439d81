using System.Collections;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Bench.Tests;

/// <summary>
/// What one dry run of a benchmark class calls, read from its BenchmarkDotNet attributes the way the runner reads them:
/// each combination of parameters on a fresh instance, the set-up and clean-up that target each method (a targeted one
/// before an untargeted one), and each benchmark method once per argument set. Numeric parameters take their smallest
/// value, so a run stays short; any other parameter (a bool, an enum, a text naming a variant) takes every value, so
/// every variant runs.
/// </summary>
public static class BenchmarkPlan
{
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Every class of <paramref name="assembly"/> that BenchmarkDotNet would run.</summary>
    public static IEnumerable<Type> BenchmarkClasses(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false, IsGenericTypeDefinition: false } && (t.IsPublic || t.IsNestedPublic))
            .Where(t => BenchmarkMethods(t).Any())
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    public static IEnumerable<MethodInfo> BenchmarkMethods(Type type) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null)
            .OrderBy(m => m.Name, StringComparer.Ordinal);

    /// <summary>Runs every benchmark of <paramref name="type"/> once; the first failure is thrown, naming the case.</summary>
    public static void RunOnce(Type type)
    {
        foreach (IReadOnlyList<(MemberInfo Member, object? Value)> parameters in ParameterCombinations(type))
        {
            // Methods that share a set-up share an instance, as they share a process in a real run of one case.
            foreach (var group in BenchmarkMethods(type).GroupBy(m => (Setup: Targeted<GlobalSetupAttribute>(type, m), Cleanup: Targeted<GlobalCleanupAttribute>(type, m))))
            {
                object instance = Activator.CreateInstance(type)!;
                string where = type.Name + Describe(parameters);
                foreach (var (member, value) in parameters)
                    Assign(instance, member, value);
                bool failed = true;
                try
                {
                    Call(instance, group.Key.Setup, [], where + " global set-up");
                    foreach (MethodInfo method in group)
                    {
                        foreach (object?[] args in Arguments(instance, method))
                        {
                            string name = where + "." + method.Name + (args.Length > 0 ? "(" + string.Join(", ", args) + ")" : "");
                            Call(instance, Targeted<IterationSetupAttribute>(type, method), [], name + " iteration set-up");
                            Call(instance, method, args, name);
                            Call(instance, Targeted<IterationCleanupAttribute>(type, method), [], name + " iteration clean-up");
                        }
                    }
                    failed = false;
                }
                finally
                {
                    // A clean-up after a failure still runs (it closes windows and players the next class needs gone),
                    // but the failure it follows is the one reported.
                    try
                    {
                        Call(instance, group.Key.Cleanup, [], where + " global clean-up");
                    }
                    catch when (failed)
                    {
                    }
                }
            }
        }
    }

    private static string Describe(IReadOnlyList<(MemberInfo Member, object? Value)> parameters) =>
        parameters.Count == 0 ? "" : "[" + string.Join(", ", parameters.Select(p => p.Member.Name + "=" + p.Value)) + "]";

    /// <summary>The set-up or clean-up of this kind that targets <paramref name="method"/>, else the untargeted one.</summary>
    private static MethodInfo? Targeted<T>(Type type, MethodInfo method) where T : TargetedAttribute
    {
        var candidates = type.GetMethods(Members).Select(m => (Method: m, Attribute: m.GetCustomAttribute<T>())).Where(c => c.Attribute is not null).ToList();
        return candidates.FirstOrDefault(c => c.Attribute!.Targets?.Contains(method.Name) == true).Method
            ?? candidates.FirstOrDefault(c => c.Attribute!.Targets is null || c.Attribute.Targets.Length == 0).Method;
    }

    private static void Call(object instance, MethodInfo? method, object?[] args, string what)
    {
        if (method is null)
            return;
        object? result;
        try
        {
            result = method.Invoke(method.IsStatic ? null : instance, args);
            switch (result)
            {
                case Task task:
                    task.GetAwaiter().GetResult();
                    break;
                case ValueTask valueTask:
                    valueTask.AsTask().GetAwaiter().GetResult();
                    break;
            }
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new BenchmarkFailedException(what, e.InnerException);
        }
        catch (Exception e) when (e is not BenchmarkFailedException)
        {
            throw new BenchmarkFailedException(what, e);
        }
    }

    private static IEnumerable<IReadOnlyList<(MemberInfo Member, object? Value)>> ParameterCombinations(Type type)
    {
        var dimensions = new List<(MemberInfo Member, object?[] Values)>();
        object? probe = null; // sources are read from an instance, as the runner reads them
        foreach (MemberInfo member in type.GetMembers(Members).Where(m => m is FieldInfo or PropertyInfo).OrderBy(m => m.Name, StringComparer.Ordinal))
        {
            Type valueType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            object?[]? values = null;
            if (member.GetCustomAttribute<ParamsAttribute>() is { } p)
                values = p.Values;
            else if (member.GetCustomAttribute<ParamsAllValuesAttribute>() is not null)
                values = AllValues(valueType);
            else if (member.GetCustomAttribute<ParamsSourceAttribute>() is { } source)
                values = ((IEnumerable)Source(type, source.Name, probe ??= Activator.CreateInstance(type)!)!).Cast<object?>().ToArray();
            if (values is null)
                continue;
            if (values.Length == 0)
                throw new InvalidOperationException(type.Name + "." + member.Name + " has no parameter values.");
            dimensions.Add((member, Shortest(values)));
        }

        IEnumerable<IReadOnlyList<(MemberInfo, object?)>> combinations = [[]];
        foreach (var (member, values) in dimensions)
            combinations = combinations.SelectMany(c => values.Select(v => (IReadOnlyList<(MemberInfo, object?)>)[.. c, (member, v)])).ToList();
        return combinations;
    }

    private static object?[] Shortest(object?[] values) =>
        values.All(v => v is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal)
            ? [values.MinBy(v => System.Convert.ToDecimal(v, System.Globalization.CultureInfo.InvariantCulture))]
            : values;

    private static object?[] AllValues(Type type)
    {
        Type? inner = Nullable.GetUnderlyingType(type);
        Type t = inner ?? type;
        object?[] values = t == typeof(bool) ? [false, true]
            : t.IsEnum ? Enum.GetValues(t).Cast<object?>().ToArray()
            : throw new InvalidOperationException("[ParamsAllValues] needs a bool or an enum, not " + type);
        return inner is null ? values : [null, .. values];
    }

    private static IEnumerable<object?[]> Arguments(object instance, MethodInfo method)
    {
        var sets = method.GetCustomAttributes<ArgumentsAttribute>().Select(a => a.Values).ToList();
        foreach (ArgumentsSourceAttribute source in method.GetCustomAttributes<ArgumentsSourceAttribute>())
        {
            foreach (object? item in (IEnumerable)Source(instance.GetType(), source.Name, instance)!)
                sets.Add(method.GetParameters().Length == 1 ? [item] : item as object?[] ?? [item]);
        }
        if (sets.Count == 0)
            sets.Add([]);
        if (sets.Any(s => s.Length != method.GetParameters().Length))
            throw new InvalidOperationException(instance.GetType().Name + "." + method.Name + " takes arguments that no [Arguments] gives.");
        return sets;
    }

    private static object? Source(Type type, string name, object instance)
    {
        MemberInfo member = type.GetMember(name, Members).FirstOrDefault()
            ?? throw new InvalidOperationException(type.Name + " has no source member " + name + ".");
        return member switch
        {
            MethodInfo m => m.Invoke(m.IsStatic ? null : instance, null),
            PropertyInfo p => p.GetValue(p.GetMethod!.IsStatic ? null : instance),
            FieldInfo f => f.GetValue(f.IsStatic ? null : instance),
            _ => throw new InvalidOperationException(type.Name + "." + name + " is no field, property or method."),
        };
    }

    private static void Assign(object instance, MemberInfo member, object? value)
    {
        switch (member)
        {
            case FieldInfo f:
                f.SetValue(f.IsStatic ? null : instance, Convert(value, f.FieldType));
                break;
            case PropertyInfo p:
                p.SetValue(p.GetMethod!.IsStatic ? null : instance, Convert(value, p.PropertyType));
                break;
        }
    }

    // [Params(1, 2)] on a long or a double gives ints, which the runner converts.
    private static object? Convert(object? value, Type type)
    {
        Type t = Nullable.GetUnderlyingType(type) ?? type;
        return value is null || t.IsInstanceOfType(value) ? value
            : t.IsEnum ? Enum.ToObject(t, value)
            : System.Convert.ChangeType(value, t, System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>A benchmark step that threw; the message names the class, its parameters and the step.</summary>
public sealed class BenchmarkFailedException(string what, Exception inner) : Exception(what + " threw: " + inner.Message, inner);
