namespace Wyrmshot.Assets.WorldGen;

/// <summary>
/// A list that grows by adding blocks instead of copying itself into one twice its size. A map is made of a few
/// hundred meshes filled a vertex at a time: as plain lists, each would leave behind a chain of ever larger copies,
/// the largest on the large-object heap where only a full collection finds them, so making a map held two to three
/// times what it kept. The blocks stay under the large-object size, the first ones small for the many small meshes.
/// </summary>
sealed class BlockList<T> : IEnumerable<T> where T : unmanaged
{
    /// <summary>Elements a full block holds: at most 64 KB of the largest element the maps store (a colour).</summary>
    const int BlockSize = 4096;
    const int FirstSize = 64;
    readonly List<T[]> _blocks = new();
    T[] _last = Array.Empty<T>();
    int _inLast;

    public int Count { get; private set; }

    public void Add(T item)
    {
        if (_inLast == _last.Length) Grow();
        _last[_inLast++] = item;
        Count++;
    }

    void Grow()
    {
        if (_last.Length > 0 && _last.Length < BlockSize)
        {
            // the first block doubles until it is a full one (small meshes stay small)
            var bigger = new T[_last.Length * 2];
            _last.CopyTo(bigger, 0);
            _last = bigger;
            _blocks[^1] = bigger;
            return;
        }
        _last = new T[_blocks.Count == 0 ? FirstSize : BlockSize];
        _blocks.Add(_last);
        _inLast = 0;
    }

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            // the first block is the only one that may have been smaller: once there is a second, the first is full
            return _blocks.Count == 1 ? _last[index] : _blocks[index / BlockSize][index % BlockSize];
        }
    }

    public T[] ToArray()
    {
        var all = new T[Count];
        int at = 0;
        foreach (var b in _blocks)
        {
            int n = Math.Min(b.Length, Count - at);
            Array.Copy(b, 0, all, at, n);
            at += n;
        }
        return all;
    }

    /// <summary>The elements as one array, the blocks let go: the list is empty afterwards.</summary>
    public T[] TakeArray()
    {
        var all = ToArray();
        _blocks.Clear();
        _last = Array.Empty<T>();
        _inLast = 0;
        Count = 0;
        return all;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
