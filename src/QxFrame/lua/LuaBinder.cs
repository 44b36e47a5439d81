using System.Numerics;
using Engine;
using Engine.Lua;
using QxFrame;
using QxLua;
using QxPlugins;

namespace LuaFramework;

/// <summary>
/// The host classes registered for scripts, in one list: the bridge's own classes, the framework's script-facing types
/// (actions and easing, the shell's managers, the widgets, audio and the game features) and the engine types scripts
/// use, the UI's controls and events among them. A game registers only its own types (<see cref="ProgramTypes"/>).
/// Other types of the allowed namespaces are reached through <see cref="ReflectionRegister"/>.
/// </summary>
/// <remarks>
/// Each type goes into the modules of its namespace (<c>QxLua.EventCenter</c>, <c>Engine.SceneObject</c>). Every type
/// listed here lies in a namespace scripts may reach by reflection (<see cref="LuaFrameworkConfig.IsReflectionAllowed"/>):
/// the list gives scripts nothing the namespace rule keeps from them.
/// </remarks>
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
        typeof(Services),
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
        typeof(QxAction.CCPoint),
        typeof(QxAction.CCBezierConfig),
        typeof(QxAction.CCActionManager),
        typeof(QxAction.CCScheduler),
        typeof(QxAction.QxActionBehaviour),
        // Then every action and easing class (see Bind).

        // The shell.
        typeof(PopLayout),
        typeof(AnimatedPopLayout),
        typeof(PopLayoutStackMgr),
        typeof(PopManager),
        typeof(PanelManager),
        typeof(UIScreen),
        typeof(UIBundles),
        typeof(UIOverlay),
        typeof(Dialog),
        typeof(DialogUtils),
        typeof(Waiting),
        typeof(SplashBehaviour),
        typeof(UIEventListenerMgr),
        typeof(PointerEventListener),
        typeof(TimeCountActionMgr),
        typeof(TemplateContentManager),
        typeof(QxCameraManager),

        // The widgets.
        typeof(QxFrame.Item.InfiniteList),
        typeof(QxFrame.Item.UnlimitedList),
        typeof(QxFrame.Item.UnlimitedItem),
        typeof(QxFrame.Item.ListItemBehaviour),
        typeof(LoopListView),
        typeof(LoopListItem),
        typeof(QxFrame.Item.Tab),
        typeof(QxFrame.Item.TabToggle),
        typeof(QxFrame.Item.TableGroup),
        typeof(QxFrame.Item.TablePage),
        typeof(QxFrame.Item.HyperText),
        typeof(QxFrame.Item.HyperlinkText),
        typeof(QxFrame.Item.QxEmojiText),
        typeof(QxFrame.Item.NetImageView),
        typeof(RedPoint),
        typeof(RedPointNotice),
        typeof(StateButton),
        typeof(UIButtonScale),
        typeof(UIButtonEffect),
        typeof(ScrollGallery),
        typeof(TouchScroll),
        typeof(DropdownEx),
        typeof(InputFieldEx),
        typeof(BlurBackground),
        typeof(EnhanceScrollView),
        typeof(UICircularScrollView),
        typeof(BindingContext),
        typeof(QxBindingContext),

        // Audio and the game features.
        typeof(QxAudioPlayManager),
        typeof(AudioManager),
        typeof(CoinPusher),
        typeof(ResultPlayBack),

        // The engine.
        typeof(SceneObject),
        typeof(Transform),
        typeof(RectTransform),
        typeof(Engine.UI.Button),
        typeof(Engine.UI.Text),
        typeof(Engine.UI.Image),
        typeof(Engine.UI.RawImage),
        typeof(Engine.UI.Toggle),
        typeof(Engine.UI.ToggleGroup),
        typeof(Engine.UI.Slider),
        typeof(Engine.UI.ScrollRect),
        typeof(Engine.UI.Dropdown),
        typeof(Engine.UI.InputField),
        typeof(Engine.EventSystems.EventTrigger),
        // The UI's events, so that scripts add and remove Lua functions as listeners (btn.OnClick:AddListener(f)).
        typeof(Engine.UI.Button.ButtonClickedEvent),
        typeof(Engine.UI.Toggle.ToggleEvent),
        typeof(Engine.UI.Slider.SliderEvent),
        typeof(Engine.UI.ScrollRect.ScrollRectEvent),
        typeof(Engine.UI.Dropdown.DropdownEvent),
        typeof(Engine.UI.InputField.TextEvent),
        typeof(Engine.UI.MaskableGraphic.CullStateChangedEvent),
        typeof(Engine.EventSystems.EventTrigger.TriggerEvent),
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

    /// <summary>
    /// Every public action and easing class (<see cref="QxAction.CCAction"/> and what derives from it), so that scripts
    /// construct each by its name and an action handed to a script shows as its own class, not its nearest base.
    /// </summary>
    public static IReadOnlyList<Type> ActionTypes { get; } = typeof(QxAction.CCAction).Assembly.GetExportedTypes()
        .Where(t => t.IsClass && !t.IsGenericTypeDefinition && typeof(QxAction.CCAction).IsAssignableFrom(t))
        .OrderBy(t => t.FullName, StringComparer.Ordinal)
        .ToArray();

    /// <summary>Types the program adds for its own scripts (the client's demo switches), registered after <see cref="Types"/>.</summary>
    public static List<Type> ProgramTypes { get; } = new();

    /// <summary>Registers <see cref="Types"/>, <see cref="ActionTypes"/>, then <see cref="ProgramTypes"/>, in <paramref name="state"/>.</summary>
    public static void Bind(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Members scripts may not reach stay out of the classes.
        ScriptAccess access = ScriptAccess.Current;
        Func<System.Reflection.MemberInfo, bool> reachable = access.IsReachable;
        foreach (Type type in Types)
            state.RegisterType(type, filter: reachable);
        foreach (Type type in ActionTypes)
            state.RegisterType(type, filter: reachable);
        foreach (Type type in ProgramTypes)
            state.RegisterType(type, filter: reachable);
    }
}
