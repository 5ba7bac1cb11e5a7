namespace Quenzel.Platform;

/// <summary>
/// The latest calls a service received, kept for inspection: past <see cref="Limit"/> the oldest goes, so a long
/// session holds a bounded window as the service's own console would. The caller guards it with its lock.
/// </summary>
internal sealed class RecentHistory<T>(int limit)
{
    private readonly Queue<T> items = new(Math.Min(limit, 64));

    public int Limit { get; } = limit > 0 ? limit : throw new ArgumentOutOfRangeException(nameof(limit));

    public void Add(T item)
    {
        if (items.Count == Limit) items.Dequeue();
        items.Enqueue(item);
    }

    public void Clear() => items.Clear();

    public T[] ToArray() => items.ToArray();
}
