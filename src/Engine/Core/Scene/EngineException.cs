namespace Engine;

/// <summary>An engine call that cannot do what was asked (an undefined tag, a misplaced component, …).</summary>
public class EngineException : Exception
{
    public EngineException(string message) : base(message) { }

    public EngineException(string message, Exception inner) : base(message, inner) { }
}
