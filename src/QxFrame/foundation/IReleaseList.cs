namespace QxFrame;

/// <summary>An owner that collects the shared objects it holds and releases them together (<see cref="ExtendReleaseList"/>).</summary>
public interface IReleaseList
{
    /// <summary>The owner's release list; none until the first object is added.</summary>
    List<IRefDisposable>? AutoReleaseList { get; set; }
}
