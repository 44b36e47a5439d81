using System.Collections;
using Engine;

namespace QxFrame;

/// <summary>
/// A frame-stepped routine: a body (an enumerator) that can wait on nested bodies and on other routine objects, kept on
/// a stack whose top is the one advanced. Either its owner calls <see cref="Run"/> once per frame, or the engine drives
/// <see cref="EnumerableRun"/> on a component (<see cref="EngineCoroutine"/>). Main thread only.
/// </summary>
/// <remarks>
/// Entering and leaving nested bodies costs no frame. A body that throws ends the routine: the exception is kept in
/// <see cref="LastException"/> and handed to the exception handler when there is one, otherwise it goes on to whoever
/// stepped the routine.
/// </remarks>
public class Coroutine
{
    private readonly Stack<IEnumerator?> enumeratorStack = new();
    private readonly EventHandler<CoroutineExceptionEventArgs>? exceptionHandler;

    private enum StepResult { Ended, Yielded, Failed }

    /// <param name="enumerator">The body; none makes a routine that finishes at its first step.</param>
    /// <param name="exceptionHandler">Receives an exception of a body, with this routine as sender; may be none.</param>
    public Coroutine(IEnumerator? enumerator, EventHandler<CoroutineExceptionEventArgs>? exceptionHandler)
    {
        enumeratorStack.Push(enumerator);
        this.exceptionHandler = exceptionHandler;
    }

    /// <summary>True once the body has ended (or the top of the stack is none); a finished routine never steps again.</summary>
    public bool IsFinished { get; protected set; }

    /// <summary>While true the routine is not stepped; under the engine, suspending ends it for good.</summary>
    public bool IsSuspended { get; protected set; }

    /// <summary>The exception that ended the routine, if one did.</summary>
    public Exception? LastException { get; private set; }

    /// <summary>A routine that has taken no step and that nothing drives: the caller calls <see cref="Run"/> once per frame. None without a body.</summary>
    public static Coroutine? StartCoroutine(IEnumerator? enumerator, EventHandler<CoroutineExceptionEventArgs>? exceptionHandler) =>
        enumerator is null ? null : new Coroutine(enumerator, exceptionHandler);

    /// <summary>
    /// Steps the routine until its body yields none (one frame's wait), ends, or the routine is suspended. Engine wait
    /// objects mean nothing here and are stepped past at once.
    /// </summary>
    public virtual void Run()
    {
        if (IsFinished)
            return;
        while (!IsSuspended)
        {
            IEnumerator? top = enumeratorStack.Peek();
            if (top is null)
            {
                IsFinished = true;
                return;
            }
            switch (Step(top))
            {
                case StepResult.Failed:
                    return;
                case StepResult.Yielded:
                    object? current = top.Current;
                    if (current is null)
                        return;
                    Push(current);
                    break;
                default:
                    enumeratorStack.Pop();
                    IsFinished = enumeratorStack.Count == 0;
                    break;
            }
            if (IsFinished)
                return;
        }
    }

    /// <summary>
    /// Runs the routine to its end inside this call, one <see cref="Run"/> after another with no frame between. Returns
    /// when suspended; a routine that still runs after a million passes (it waits for something that only frames
    /// change) is an invalid operation.
    /// </summary>
    public virtual void RunUntilIsFinished()
    {
        for (int pass = 0; !IsFinished; pass++)
        {
            if (IsSuspended)
                return;
            if (pass >= 1_000_000)
                throw new InvalidOperationException("The routine did not finish within 1000000 passes.");
            Run();
        }
    }

    /// <summary>
    /// A new enumerator that drives this routine under the engine's runner: nested bodies and routines are entered at
    /// once, and everything else a body yields (none, engine waits, operations) goes to the engine, which honours it.
    /// It ends when the routine finishes or is suspended.
    /// </summary>
    public virtual IEnumerator EnumerableRun()
    {
        while (!IsFinished && !IsSuspended)
        {
            IEnumerator? top = enumeratorStack.Peek();
            if (top is null)
            {
                IsFinished = true;
                break;
            }
            StepResult result = Step(top);
            if (result == StepResult.Failed)
                yield break;
            if (result == StepResult.Ended)
            {
                enumeratorStack.Pop();
                IsFinished = enumeratorStack.Count == 0;
                continue;
            }
            object? current = top.Current;
            if (current is IEnumerator or Coroutine)
                Push(current);
            else
                yield return current;
        }
    }

    /// <summary>Yields none <paramref name="frames"/> times; with 0 it ends at once.</summary>
    public static IEnumerator WaitForNumberOfFrames(uint frames)
    {
        for (uint i = 0; i < frames; i++)
            yield return null;
    }

    /// <summary>Waits until the engine's scaled frame times, summed from the step after its first, reach <paramref name="seconds"/>; 0 or less (or not a number) ends at once.</summary>
    public static IEnumerator WaitForSeconds(float seconds)
    {
        if (!(seconds > 0))
            yield break;
        float remaining = seconds;
        yield return null;
        while (true)
        {
            remaining -= Time.DeltaTime;
            if (!(remaining > 0))
                yield break;
            yield return null;
        }
    }

    private void Push(object current)
    {
        if (current is IEnumerator nested)
            enumeratorStack.Push(nested);
        else if (current is Coroutine other)
            enumeratorStack.Push(other.EnumerableRun());
        // Anything else means nothing to a stepped routine.
    }

    private StepResult Step(IEnumerator top)
    {
        try
        {
            return top.MoveNext() ? StepResult.Yielded : StepResult.Ended;
        }
        catch (Exception e)
        {
            LastException = e;
            IsFinished = true;
            enumeratorStack.Clear();
            if (exceptionHandler is null)
                throw;
            exceptionHandler(this, new CoroutineExceptionEventArgs(e));
            return StepResult.Failed;
        }
    }
}
