namespace QxFrame;

/// <summary>The stage runner service: switches from the current stage to the next, one switch at a time.</summary>
public interface IStageRunner : IService
{
    event EventHandler<CreateStageProgressChangeEventArgs>? CreateStageProgressChange;

    event EventHandler<StageChangeEventArgs>? StageChange;

    /// <summary>The stage shown or being loaded; none before the first switch.</summary>
    IStage? CurrentStage { get; }

    /// <summary>
    /// Starts a switch to a new stage of <paramref name="stageType"/> (a <see cref="BaseStage"/>) and returns at once;
    /// <paramref name="addStageCallBack"/>, when given, sees the new stage as soon as it is made.
    /// </summary>
    void ShowStage(Type stageType, string sceneName, bool isloadScene, Action<IStage>? addStageCallBack);

    /// <summary>Releases the current stage; it stays current.</summary>
    void ReleaseGameStage();
}
