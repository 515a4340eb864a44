namespace Glimmerkin.Platform.Engine;

/// <summary>
/// A growable list walked by index, for the platform's own types that the start fills: a parsed
/// scene's objects, behaviours and fields, the focus ring's stops, the phone's overlays and apps,
/// the ad network's waiting work. Not a <see cref="List{T}"/>: a list of each such type would set
/// up its six collection interfaces and its enumerator at every start of a JIT build, where this
/// is one type each.
/// </summary>
internal sealed class PlainList<T> where T : class
{
    private T[]? _items;

    public int Count { get; private set; }

    public T this[int index]
    {
        get => (uint)index < (uint)Count ? _items![index] : throw new ArgumentOutOfRangeException(nameof(index));
        set
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            _items![index] = value;
        }
    }

    public void Add(T item)
    {
        if (_items is null) _items = new T[4];
        else if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        _items[Count++] = item;
    }

    public void AddRange(PlainList<T> other)
    {
        for (var i = 0; i < other.Count; i++) Add(other[i]);
    }

    /// <summary>Removes the first entry that is <paramref name="item"/> itself; true when there was one.</summary>
    public bool Remove(T item)
    {
        for (var i = 0; i < Count; i++)
        {
            if (!ReferenceEquals(_items![i], item)) continue;
            RemoveAt(i);
            return true;
        }
        return false;
    }

    public void Clear()
    {
        if (_items is not null) Array.Clear(_items, 0, Count);
        Count = 0;
    }

    /// <summary>The entries as a new array, in order.</summary>
    public T[] ToArray()
    {
        var copy = new T[Count];
        if (Count > 0) Array.Copy(_items!, copy, Count);
        return copy;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        Count--;
        Array.Copy(_items!, index + 1, _items!, index, Count - index);
        _items![Count] = null!;
    }
}
