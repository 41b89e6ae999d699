using System.Collections;

namespace Blockhouse.Engine.Logging;

/// <summary>
/// The latest items of a history, at most <see cref="Capacity"/>, oldest first: a record kept for reports (sounds
/// played, for the state dump) that must not grow with the length of a game. Adding past the capacity drops the oldest.
/// </summary>
public sealed class RecentList<T>(int capacity) : IReadOnlyList<T>
{
    private readonly T[] items = new T[capacity];
    private int start;

    public int Capacity => items.Length;

    public int Count { get; private set; }

    /// <summary>Items added that no longer fit.</summary>
    public long Dropped { get; private set; }

    public T this[int index] =>
        (uint)index < (uint)Count ? items[(start + index) % items.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(T item)
    {
        if (Count < items.Length)
        {
            items[(start + Count) % items.Length] = item;
            Count++;
            return;
        }

        items[start] = item;
        start = (start + 1) % items.Length;
        Dropped++;
    }

    public void Clear()
    {
        Array.Clear(items);
        start = 0;
        Count = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
