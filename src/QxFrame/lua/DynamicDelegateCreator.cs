using System.Reflection;
using Engine.Lua;
using QxFrame;

namespace QxLua;

/// <summary>
/// Turns one registered template record into delegates of any compatible type: each Lua function gets a fresh record of
/// the template's class, and the delegate returned is bound to that record's <c>Call</c>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class DynamicDelegateCreator
{
    /// <summary>The registered template; never called itself.</summary>
    public readonly DynamicLuaDelegate template;

    private MethodInfo? _callMethod;

    public DynamicDelegateCreator(DynamicLuaDelegate template) => this.template = template ?? throw new ArgumentNullException(nameof(template));

    /// <summary>The <c>Call</c> of the template's class, found on first use.</summary>
    public MethodInfo callMethod => _callMethod ??= template.GetType().GetMethod("Call")
                                                   ?? throw new MissingMethodException(template.GetType().FullName, "Call");

    /// <summary>
    /// A delegate of <paramref name="exceptType"/> that runs <paramref name="func"/>: the record's own delegate when the
    /// type is the template's, else one bound to the record's <c>Call</c>. None, with two error lines (the exception,
    /// then "StackTrace:" and its stack), when the type's signature does not fit <c>Call</c>.
    /// </summary>
    public Delegate? Create(LuaFunction func, Type exceptType)
    {
        try
        {
            DynamicLuaDelegate record = template.NewInstance();
            record.func = func;
            if (template.delegateType == exceptType)
                return record.delegateCall;
            return Delegate.CreateDelegate(exceptType, record, callMethod);
        }
        catch (Exception e)
        {
            Diagnostic.Error(e, true);
            Diagnostic.Error("StackTrace:" + e.StackTrace, true);
            return null;
        }
    }
}
