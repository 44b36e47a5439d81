namespace Engine.Content;

/// <summary>
/// Base of data assets: records of serialized fields (public fields and fields marked <see cref="SerializeFieldAttribute"/>)
/// that content files fill, loaded from bundles and built-in resources like any other asset.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>A new instance with its field initialisers applied.</summary>
    public static T CreateInstance<T>() where T : DataAsset => (T)CreateInstance(typeof(T));

    public static DataAsset CreateInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException(type.FullName + " is not a concrete data asset type.", nameof(type));
        try
        {
            var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
            asset.Name = "";
            return asset;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new EngineException("The constructor of " + type.FullName + " failed: " + e.InnerException.Message, e.InnerException);
        }
    }

    protected internal override EngineObject CreateCopy(Transform? parent, bool worldPositionStays)
    {
        DataAsset copy = CreateInstance(GetType());
        ObjectCopier.CopySerializedState(this, copy);
        copy.Name = Name + "(Clone)";
        return copy;
    }
}
