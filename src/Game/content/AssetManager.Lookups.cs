using QuokkaHops.Engine.Logging;

namespace mfw;

public static partial class AssetManager
{
    /// <summary>Whether the table of <typeparamref name="T"/> exists and holds <paramref name="id"/>.</summary>
    public static bool HasData<T>(AssetId id)
        where T : AssetData
    {
        Store store = Current;
        lock (store.TablesGate)
        {
            return store.AssetMap.TryGetValue(typeof(T), out Dictionary<AssetId, AssetData>? table) && table.ContainsKey(id);
        }
    }

    /// <summary>The record of <paramref name="id"/>; null without a table, and null with an error line for an unknown id.</summary>
    public static T? GetData<T>(AssetId id)
        where T : AssetData
    {
        Store store = Current;
        lock (store.TablesGate)
        {
            if (!store.AssetMap.TryGetValue(typeof(T), out Dictionary<AssetId, AssetData>? table))
            {
                return null;
            }

            if (table.TryGetValue(id, out AssetData? record))
            {
                return (T)record;
            }
        }

        Log.Error("[AssetManager.GetData] cannot find data, type: " + typeof(T).Name + ", id: " + id);
        return null;
    }

    /// <summary>The first record, in table order, for which <paramref name="func"/> holds; null when none does.</summary>
    public static T? GetData<T>(Func<T, bool>? func)
        where T : AssetData
    {
        if (func is null)
        {
            return null;
        }

        foreach (T record in Snapshot<T>())
        {
            if (func(record))
            {
                return record;
            }
        }

        return null;
    }

    /// <summary>Every record of <typeparamref name="T"/> in table order; empty without a table.</summary>
    public static List<T> GetDatas<T>()
        where T : AssetData => Snapshot<T>();

    /// <summary>The records for which <paramref name="func"/> holds; null when <paramref name="func"/> is missing.</summary>
    public static List<T>? GetDatas<T>(Func<T, bool>? func)
        where T : AssetData => func is null ? null : Snapshot<T>().FindAll(r => func(r));

    /// <summary>The record types that have a table.</summary>
    public static List<Type> GetAssetTypes()
    {
        Store store = Current;
        lock (store.TablesGate)
        {
            return [.. store.AssetMap.Keys];
        }
    }

    /// <summary>The records of <paramref name="type"/>; a type without a table fails with <see cref="KeyNotFoundException"/>.</summary>
    public static List<AssetData> GetAssetDatas(Type type)
    {
        Store store = Current;
        lock (store.TablesGate)
        {
            return [.. store.AssetMap[type].Values];
        }
    }

    /// <summary>The data file name the table of <paramref name="type"/> was first loaded from; fails for a type never loaded.</summary>
    public static string GetAssetName(Type type)
    {
        Store store = Current;
        lock (store.TablesGate)
        {
            return store.AssetNameMap[type];
        }
    }

    /// <summary>Text by key; the game has no text table, so always empty.</summary>
    public static string GetStringData(string key, params object[] args) => string.Empty;

    private static List<T> Snapshot<T>()
        where T : AssetData
    {
        Store store = Current;
        lock (store.TablesGate)
        {
            return store.AssetMap.TryGetValue(typeof(T), out Dictionary<AssetId, AssetData>? table)
                ? [.. table.Values.Cast<T>()]
                : [];
        }
    }
}
