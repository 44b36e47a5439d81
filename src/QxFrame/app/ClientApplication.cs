using Engine;

namespace QxFrame;

/// <summary>
/// The game's application component, in the start scene: the framework's start-up facts, the log stack-trace policy of
/// the build, and the game's system manager (<see cref="ClientGameSystem"/>), which gets the first stage's name: the Lua class of
/// the first stage.
/// </summary>
public class ClientApplication : QxApplication
{
    protected override void Awake()
    {
        base.Awake();
        Log.Info("ClientApplication Awake");
        ApplyStackTracePolicy(Build.mode);
        ClientGameSystem manager = CreateSystemManager<ClientGameSystem>();
        manager.firstStage = firstStage ?? "";
    }

    protected override void Start()
    {
        Log.Info("ClientApplication Start");
        base.Start();
    }

    /// <summary>
    /// Plain messages carry no stack trace; warnings carry the script stack in <see cref="BuildMode.Dev"/> and
    /// <see cref="BuildMode.Test"/> builds only; errors always carry it.
    /// </summary>
    internal static void ApplyStackTracePolicy(BuildMode mode)
    {
        Engine.Log.SetStackTraceType(LogType.Log, StackTraceType.None);
        Engine.Log.SetStackTraceType(LogType.Warning,
            mode is BuildMode.Dev or BuildMode.Test ? StackTraceType.ScriptOnly : StackTraceType.None);
        Engine.Log.SetStackTraceType(LogType.Error, StackTraceType.ScriptOnly);
    }
}
