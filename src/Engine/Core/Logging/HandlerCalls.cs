namespace Engine;

/// <summary>Raises engine events: a handler that throws is reported on the engine log and the others still run.</summary>
internal static class HandlerCalls
{
    public static void Each<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers is null)
            return;
        foreach (Delegate h in handlers.GetInvocationList())
        {
            try
            {
                call((T)h);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
