namespace QxFrame;

/// <summary>A task that something waits for: it sets <see cref="IsDone"/> when finished. For the game's code; one thread.</summary>
public abstract class WaitService
{
    private bool isDone;

    /// <summary>Called each time <see cref="IsDone"/> turns from false to true.</summary>
    public Action? FinishedCallback;

    /// <summary>Whether the task has finished; turning it true calls <see cref="FinishedCallback"/>, setting it again calls nothing.</summary>
    public bool IsDone
    {
        get => isDone;
        protected set
        {
            bool was = isDone;
            isDone = value;
            if (!was && value)
                FinishedCallback?.Invoke();
        }
    }

    public abstract void Start();

    public abstract void Stop();
}
