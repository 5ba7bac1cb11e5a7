namespace Kalmoro;

public static class IEnumerableExtensions
{
    /// <summary>Pairs each element with its zero-based position, lazily.</summary>
    public static IEnumerable<(T item, int index)> WithIndex<T>(this IEnumerable<T> source) =>
        source.Select(Projection<T>.Pair);

    private static class Projection<T>
    {
        public static readonly Func<T, int, (T, int)> Pair = (item, index) => (item, index);
    }
}
