using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Storage;

namespace mfw;

public static partial class AssetManager
{
    /// <summary>
    /// The tables the start-up loads. The climb reads no data table, so the list is empty and <see cref="Load"/> only
    /// sets up the tables loaded so far; a table added here is loaded at every start.
    /// </summary>
    private static readonly Func<Task>[] s_startupTables = [];

    /// <summary>
    /// The start-up's load: loads the start-up tables one after another, sets up every record, then calls
    /// <paramref name="onComplete"/>. A failure is logged and <paramref name="onComplete"/> is not called.
    /// </summary>
    public static async Task Load(Action? onComplete)
    {
        Store store = Current;
        try
        {
            var clock = Stopwatch.StartNew();
            List<Task> loads = [];
            foreach (Func<Task> table in s_startupTables)
            {
                loads.Add(table());
            }

            Log.Info(string.Format(CultureInfo.InvariantCulture, "[AssetManager.Load] spent time: {0} ms", clock.ElapsedMilliseconds));
            foreach (Task load in loads)
            {
                await load;
            }

            foreach (AssetData record in AllRecords(store))
            {
                record.Setup();
            }

            onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("[AssetManager.Load] failed: " + e);
        }
    }

    /// <summary>
    /// Loads the table of <typeparamref name="T"/> from the shipped text file "Data/" + <paramref name="name"/>. Never
    /// fails to the caller: any failure is logged with its full text.
    /// </summary>
    public static Task Load<T>(string name, string idColumn)
        where T : AssetData, new() => Load<T>(Current, name, idColumn);

    private static async Task Load<T>(Store store, string name, string idColumn)
        where T : AssetData, new()
    {
        try
        {
            string path = "Data/" + name;
            string text = Runtime.Current.Resources.LoadText(path)
                ?? throw new FileNotFoundException($"no shipped data file '{path}' under the resources folder");
            await LoadJson<T>(store, text, name, idColumn);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    /// <summary>
    /// Builds the table of <typeparamref name="T"/> from a JSON array of records, each keyed by its member
    /// <paramref name="idColumn"/> (a 32-bit integer or a text). The old table is dropped at once; the new one is
    /// parsed on a worker thread while the main thread goes on, and appears when the task completes. The first record
    /// of an id wins; a failure keeps the records read before it, and a text that is not an array publishes nothing.
    /// When loads of one type overlap, the one asked for last is the table that stays.
    /// </summary>
    public static Task LoadJson<T>(string json, string name, string idColumn)
        where T : AssetData, new() => LoadJson<T>(Current, json, name, idColumn);

    private static async Task LoadJson<T>(Store store, string json, string name, string idColumn)
        where T : AssetData, new()
    {
        var ticket = new object();
        lock (store.TablesGate)
        {
            store.AssetMap.Remove(typeof(T));
            store.LatestLoad[typeof(T)] = ticket;
        }

        await Task.Run(() => BuildTable<T>(store, json, name, idColumn, ticket));
    }

    private static List<AssetData> AllRecords(Store store)
    {
        lock (store.TablesGate)
        {
            return [.. store.AssetMap.Values.SelectMany(static table => table.Values)];
        }
    }

    /// <summary>The worker side of <see cref="LoadJson{T}"/>: reads every record, then publishes the table.</summary>
    private static void BuildTable<T>(Store store, string json, string name, string idColumn, object ticket)
        where T : AssetData, new()
    {
        Log.Info("LoadJson Task start... name: " + name);
        var table = new Dictionary<AssetId, AssetData>();
        AssetId? lastId = null;
        bool isTable = false;
        try
        {
            if (JsonText.Parse(json) is not JsonArray rows)
            {
                throw new InvalidDataException($"data file '{name}' is not a JSON array");
            }

            isTable = true;

            foreach (JsonNode? row in rows)
            {
                AssetId id = ReadId(row, name, idColumn);
                lastId = id;
                if (table.ContainsKey(id))
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "[AssetManager.LoadJson] Duplicate Asset Name: {0}, Id: {1}", name, id));
                    continue;
                }

                var record = new T();
                record.DeserializeFromJson((JsonObject)row!);
                table.Add(id, record);
            }

            Log.Info("[AssetManager.LoadJson] AssetName: " + name);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[AssetManager.LoadJson] Exception Asset Name: {0}, Id: {1}", name, lastId));
        }
        finally
        {
            lock (store.TablesGate)
            {
                if (!isTable)
                {
                    Log.Error($"[AssetManager.LoadJson] '{name}' is not a table; no table of {typeof(T).Name} is published");
                }
                else if (store.LatestLoad.GetValueOrDefault(typeof(T)) != ticket)
                {
                    Log.Info($"[AssetManager.LoadJson] '{name}' was superseded by a later load of {typeof(T).Name}");
                }
                else
                {
                    store.AssetMap[typeof(T)] = table;
                    store.AssetNameMap.TryAdd(typeof(T), name);
                }
            }

            Log.Info("Load Finish");
        }
    }

    private static AssetId ReadId(JsonNode? row, string name, string idColumn)
    {
        JsonNode? idNode = (row as JsonObject)?[idColumn];
        if (idNode is not JsonValue id)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "cannot find idColumn, name:{0}, idColumn:{1} ", name, idColumn));
            throw new InvalidDataException($"data file '{name}': a record has no id member '{idColumn}'");
        }

        if (id.TryGetValue(out int number))
        {
            return number;
        }

        if (id.TryGetValue(out string? text))
        {
            return text;
        }

        throw new InvalidDataException($"data file '{name}': the id {id.ToJsonString()} is neither a 32-bit integer nor a text");
    }
}
