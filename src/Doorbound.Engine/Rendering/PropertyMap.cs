using System.Collections;

namespace Doorbound.Engine.Rendering;

/// <summary>
/// A material's properties of one kind by name: a few entries in two arrays, searched in order. Our own type rather
/// than the framework's dictionary, whose code over our value types (Rgba, Vec3) and float no precompiled image
/// holds: every material made at the first level build compiled it first (about 25 methods). A material has a
/// handful of properties, so a walk of the names costs no more than a hash.
/// </summary>
public sealed class PropertyMap<T> : IReadOnlyDictionary<string, T>
{
    private string[] _names = new string[4];
    private T[] _values = new T[4];

    /// <summary>How many properties of this kind the material holds.</summary>
    public int Count { get; private set; }

    private int IndexOf(string name)
    {
        for (int i = 0; i < Count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Sets the value of name, adding it after the others when it is new.</summary>
    public void Set(string name, T value)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            if (Count == _names.Length) Grow();
            i = Count++;
            _names[i] = name;
        }
        _values[i] = value;
    }

    // By hand rather than Array.Resize, whose generic code over the value kinds is in no precompiled image either.
    private void Grow()
    {
        var names = new string[Count * 2];
        var values = new T[Count * 2];
        Array.Copy(_names, names, Count);
        Array.Copy(_values, values, Count);
        (_names, _values) = (names, values);
    }

    /// <summary>Removes name, keeping the order of the rest; false when it was not there.</summary>
    public bool Remove(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return false;
        Count--;
        Array.Copy(_names, i + 1, _names, i, Count - i);
        Array.Copy(_values, i + 1, _values, i, Count - i);
        _names[Count] = null!;
        _values[Count] = default!;
        return true;
    }

    /// <summary>Gives another map the same entries, in the same order.</summary>
    public void CopyTo(PropertyMap<T> other)
    {
        other._names = (string[])_names.Clone();
        other._values = (T[])_values.Clone();
        other.Count = Count;
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public bool TryGetValue(string key, out T value)
    {
        int i = IndexOf(key);
        value = i >= 0 ? _values[i] : default!;
        return i >= 0;
    }

    public T this[string key] => IndexOf(key) is var i and >= 0 ? _values[i] : throw new KeyNotFoundException($"no property '{key}'");

    public IEnumerable<string> Keys
    {
        get { for (int i = 0; i < Count; i++) yield return _names[i]; }
    }

    public IEnumerable<T> Values
    {
        get { for (int i = 0; i < Count; i++) yield return _values[i]; }
    }

    public IEnumerator<KeyValuePair<string, T>> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return new KeyValuePair<string, T>(_names[i], _values[i]);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
