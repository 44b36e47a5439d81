using System.Collections;

namespace QxFrame;

/// <summary>A stage as the stage runner drives it. Every stage is a <see cref="BaseStage"/>.</summary>
public interface IStage : IServiceContainer
{
    /// <summary>The stage has finished its load.</summary>
    bool Stage_Loaded { get; }

    /// <summary>Binds the stage to the script class of that name.</summary>
    void BindLuaType(string luaType);

    /// <summary>Finds or makes the stage's roots.</summary>
    void Initialize();

    /// <summary>The stage has become the current, shown stage.</summary>
    void Enter();

    /// <summary>The stage stops being the current stage.</summary>
    void Leave();

    /// <summary>Builds the stage's content.</summary>
    IEnumerator LoadStage();

    /// <summary>Turns the stage's input on or off.</summary>
    void setEventEnable(bool enable);

    /// <summary>Frees what the stage holds.</summary>
    void Release();

    /// <summary>Seconds after the switch before unused assets are unloaded; negative asks for no unload.</summary>
    float UnloadDelay { get; }
}
