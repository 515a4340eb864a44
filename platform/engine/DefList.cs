namespace Glimmerkin.Platform.Engine;

/// <summary>
/// A growable list of a parsed scene's parts (objects, behaviours, written and compiled fields),
/// walked by index. Not a <see cref="List{T}"/>: a list of each of the parse's own types would set
/// up its six collection interfaces and its enumerator at every start of a JIT build, where this
/// is one type each.
/// </summary>
internal sealed class DefList<T> where T : class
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

    public void AddRange(DefList<T> other)
    {
        for (var i = 0; i < other.Count; i++) Add(other[i]);
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        Count--;
        Array.Copy(_items!, index + 1, _items!, index, Count - index);
        _items![Count] = null!;
    }
}
