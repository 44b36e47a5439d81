using System.Text;
using Engine.Lua;

namespace QxLua;

/// <summary>
/// The callbacks of one target for one event name: argument callbacks, then parameterless ones, each in the order
/// added (a callback added twice runs twice).
/// </summary>
/// <remarks>Main thread only.</remarks>
public class ListEventCallBack
{
    public readonly List<EventNotifyCallback> ListCallback = new();

    public readonly List<Action> ListActionCallback = new();

    public void listen(EventNotifyCallback callback) => ListCallback.Add(callback);

    public void listen(Action callback) => ListActionCallback.Add(callback);

    /// <summary>
    /// Calls every argument callback with <paramref name="args"/>, then every parameterless one. Each walk reads the
    /// list's count before every call, so a callback added meanwhile to a list being walked is called too.
    /// </summary>
    public void trigger(EventListArgs args)
    {
        for (int i = 0; i < ListCallback.Count; i++)
            ListCallback[i](args);
        for (int i = 0; i < ListActionCallback.Count; i++)
            ListActionCallback[i]();
    }

    /// <summary>"[" + the name of each callback's target + "]", argument callbacks first.</summary>
    public string DisplayToString()
    {
        var sb = new StringBuilder();
        foreach (EventNotifyCallback c in ListCallback)
            sb.Append('[').Append(getLuaDeepName(c.Target)).Append(']');
        foreach (Action c in ListActionCallback)
            sb.Append('[').Append(getLuaDeepName(c.Target)).Append(']');
        return sb.ToString();
    }

    /// <summary>
    /// A name for a callback's target: for a delegate made from a Lua function, the function's name when it has one,
    /// else its text cut after its last "." (empty when the function is gone); for anything else its text.
    /// </summary>
    public static string getLuaDeepName(object? target)
    {
        if (target is null)
            return "";
        if (target is LuaDelegate d)
        {
            LuaFunction? f = d.func;
            if (f is null || !f.IsAlive)
                return "";
            if (!string.IsNullOrEmpty(f.Name))
                return f.Name;
            string text = f.ToString();
            int dot = text.LastIndexOf('.');
            return dot > 0 ? text[(dot + 1)..] : text;
        }
        return target.ToString() ?? "";
    }
}
