namespace QxFrame;

/// <summary>What it takes to show a stage again from the stage runner's stack.</summary>
public class StageLoadParams
{
    public StageLoadParams(Type stage, bool bneedSceneLoad, string sceneName)
    {
        StageType = stage;
        BNeedSceneLoad = bneedSceneLoad;
        SceneName = sceneName;
    }

    /// <summary>The stage component type.</summary>
    public Type StageType;

    /// <summary>Whether the stage's scene must be loaded again when it is shown from the stack.</summary>
    public bool BNeedSceneLoad;

    /// <summary>The stage's scene name (for a Lua-scripted stage, its Lua class name).</summary>
    public string SceneName;
}
