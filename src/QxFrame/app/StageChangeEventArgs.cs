namespace QxFrame;

/// <summary>The stage of a stage change.</summary>
public class StageChangeEventArgs : QxEventArgs
{
    public StageChangeEventArgs(BaseStage? stage) => GameStage = stage;

    public BaseStage? GameStage { get; }
}
