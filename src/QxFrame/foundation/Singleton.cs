namespace QxFrame;

/// <summary>A lazily made single instance of <typeparamref name="T"/>. Main thread only.</summary>
public class Singleton<T> where T : class, new()
{
    private static T? ms_instance;

    /// <summary>Logs "must be singleton: " and the type's full name when an instance exists already; the object is made all the same.</summary>
    protected Singleton()
    {
        if (ms_instance is not null)
            Diagnostic.Error("must be singleton: " + typeof(T).FullName, true);
    }

    /// <summary>The instance, made with the parameterless constructor on first use.</summary>
    public static T Instance => ms_instance ??= new T();
}
