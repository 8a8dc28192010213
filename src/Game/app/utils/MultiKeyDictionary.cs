namespace mfw.Collections;

/// <summary>A dictionary from T1 to inner dictionaries from T2 to T3.</summary>
public class MultiKeyDictionary<T1, T2, T3> : Dictionary<T1, Dictionary<T2, T3>>
    where T1 : notnull
    where T2 : notnull
{
    /// <summary>The inner dictionary for the key, created and stored empty when absent.</summary>
    public new Dictionary<T2, T3> this[T1 key]
    {
        get
        {
            if (!TryGetValue(key, out Dictionary<T2, T3>? inner))
            {
                inner = [];
                Add(key, inner);
            }

            return inner;
        }

        set => base[key] = value;
    }

    /// <summary>True only if the inner dictionary for the first key exists and holds the second key; creates nothing.</summary>
    public bool ContainsKey(T1 key1, T2 key2) => TryGetValue(key1, out Dictionary<T2, T3>? inner) && inner.ContainsKey(key2);
}
