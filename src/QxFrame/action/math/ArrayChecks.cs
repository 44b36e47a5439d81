/*
 * Rejects null or too-short arrays by throwing, with one check for a slice of each array and one
 * for a whole source; neither touches the elements.
 */
namespace QxAction;

/// <summary>Argument checks of the vectors' array transforms, in the order callers see them fail.</summary>
internal static class ArrayChecks
{
    public static void Range<TSource, TDestination>(TSource[] sourceArray, int sourceIndex,
        TDestination[] destinationArray, int destinationIndex, int length)
    {
        // Both null tests precede the length tests, which would otherwise fail with a
        // NullReferenceException.
        ArgumentNullException.ThrowIfNull(sourceArray);
        ArgumentNullException.ThrowIfNull(destinationArray);
        // A range may end exactly at the array's end: with 5 elements and index 3, length 2 passes
        // and 3 throws.
        if (sourceArray.Length < sourceIndex + length)
            throw new ArgumentException("Source array length is lesser than sourceIndex + length");
        if (destinationArray.Length < destinationIndex + length)
            throw new ArgumentException("Destination array length is lesser than destinationIndex + length");
    }

    public static void Whole<TSource, TDestination>(TSource[] sourceArray, TDestination[] destinationArray)
    {
        ArgumentNullException.ThrowIfNull(sourceArray);
        ArgumentNullException.ThrowIfNull(destinationArray);
        // A longer destination passes, as does an empty source with any non-null destination.
        if (destinationArray.Length < sourceArray.Length)
            throw new ArgumentException("Destination array length is lesser than source array length");
    }
}
