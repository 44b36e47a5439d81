using System.Numerics;
using Engine;
using Engine.Lua;
using QxFrame;
using QxLua;
using QxPlugins;

namespace LuaFramework;

/// <summary>
/// The host classes registered for scripts, in one list: the bridge's own classes and the engine and framework types
/// scripts use first of all. Other types of the allowed namespaces are reached through <see cref="ReflectionRegister"/>.
/// </summary>
/// <remarks>Each type goes into the modules of its namespace (<c>QxLua.EventCenter</c>, <c>Engine.SceneObject</c>).</remarks>
public static class LuaBinder
{
    /// <summary>The registered types, in order.</summary>
    public static IReadOnlyList<Type> Types { get; } =
    [
        // The bridge.
        typeof(ULuaManager),
        typeof(LuaClassFunc),
        typeof(LuaBehaviourClassTool),
        typeof(LuaBehaviourProxy),
        typeof(LuaBehaviourAdd),
        typeof(GameObjectUtils),
        typeof(GameObjectPoolManager),
        typeof(LuaBaseStage),
        typeof(LuaGameSystem),
        typeof(ClientGameSystem),
        typeof(LuaObservableModel),
        typeof(LuaCommandProvider),
        typeof(EventCenter),
        typeof(EventListArgs),
        typeof(EventNotifyCallback),
        typeof(LuaEnumerator),
        typeof(TextUtil),
        typeof(ColorUtils),
        typeof(ByteArrayUtils),
        typeof(TypedNumber),
        typeof(PBCHolder),
        typeof(LuaJavaInvoker),
        typeof(LuaJavaInvoker.Invok),
        typeof(LuaJavaProxy),
        typeof(QxLuaTools),
        typeof(AssetsLoader),
        typeof(UConfig),
        typeof(ShadowCanvas),
        typeof(SequenceFrameAnim),
        typeof(LuaAnimatorUtils),
        typeof(AvatarRestore),

        // The framework.
        typeof(Diagnostic),
        typeof(LogColor),
        typeof(STAGE_STEP),
        typeof(QxAudioPlayManagerType),
        typeof(QxPluginAudioPlayDelegate),
        typeof(QxPlugins.ScriptBinding.ScriptBehaviourBinder),
        typeof(QxPlugins.ScriptBinding.DestroyListener),
        typeof(QxPlugins.ScriptBinding.ObjectArray),
        typeof(QxPlugins.ScriptBinding.AnimatorEventDispatcher),
        typeof(QxTextBinder),
        typeof(QxClickEvtBinder),
        typeof(QxAction.CCNode),
        typeof(QxAction.CCMoveTo),
        typeof(QxAction.CCPoint),
        typeof(PopLayout),
        typeof(UIBundles),
        typeof(UIOverlay),
        typeof(DialogUtils),
        typeof(Waiting),
        typeof(SplashBehaviour),

        // The engine.
        typeof(SceneObject),
        typeof(Transform),
        typeof(RectTransform),
        typeof(Engine.UI.Button),
        typeof(Engine.UI.Text),
        typeof(Time),
        typeof(Screen),
        typeof(Resolution),
        typeof(RectOffset),
        typeof(Rect),
        typeof(Color),
        typeof(Vector2),
        typeof(Vector3),
        typeof(WaitForSeconds),
        typeof(WaitForEndOfFrame),
        typeof(LogType),
        typeof(Engine.Java.JavaObject),
        typeof(Engine.Java.JavaClass),
        typeof(Engine.Java.JavaException),
    ];

    /// <summary>Types the program adds for its own scripts (the client's demo switches), registered after <see cref="Types"/>.</summary>
    public static List<Type> ProgramTypes { get; } = new();

    /// <summary>Registers <see cref="Types"/>, then <see cref="ProgramTypes"/>, in <paramref name="state"/>.</summary>
    public static void Bind(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        foreach (Type type in Types)
            state.RegisterType(type);
        foreach (Type type in ProgramTypes)
            state.RegisterType(type);
    }
}
