namespace QxFrame;

/// <summary>A piece of work for a worker thread's <see cref="TaskList"/>.</summary>
public interface ITask
{
    void run();
}
