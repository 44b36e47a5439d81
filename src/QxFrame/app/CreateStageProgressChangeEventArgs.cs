namespace QxFrame;

/// <summary>The progress of a stage being made.</summary>
public class CreateStageProgressChangeEventArgs : QxEventArgs
{
    public CreateStageProgressChangeEventArgs(float progress, IStage? stage)
    {
        Progress = progress;
        State = stage;
    }

    public float Progress { get; }

    public IStage? State { get; }
}
