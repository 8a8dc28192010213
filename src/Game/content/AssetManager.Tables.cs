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

    // Guards both maps: the load worker publishes a finished table while the main thread may be looking up others.
    private static readonly object s_tablesGate = new();
    private static readonly Dictionary<Type, Dictionary<AssetId, AssetData>> s_assetMap = [];
    private static readonly Dictionary<Type, string> s_assetNameMap = [];
    // The latest load asked for, per type: only that one publishes its table, whichever finishes first.
    private static readonly Dictionary<Type, object> s_latestLoad = [];

    /// <summary>
    /// The start-up's load: loads the start-up tables one after another, sets up every record, then calls
    /// <paramref name="onComplete"/>. A failure is logged and <paramref name="onComplete"/> is not called.
    /// </summary>
    public static async Task Load(Action? onComplete)
    {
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

            foreach (AssetData record in AllRecords())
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
    public static async Task Load<T>(string name, string idColumn)
        where T : AssetData, new()
    {
        try
        {
            string path = "Data/" + name;
            string text = Runtime.Current.Resources.LoadText(path)
                ?? throw new FileNotFoundException($"no shipped data file '{path}' under the resources folder");
            await LoadJson<T>(text, name, idColumn);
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
    public static async Task LoadJson<T>(string json, string name, string idColumn)
        where T : AssetData, new()
    {
        var ticket = new object();
        lock (s_tablesGate)
        {
            s_assetMap.Remove(typeof(T));
            s_latestLoad[typeof(T)] = ticket;
        }

        await Task.Run(() => BuildTable<T>(json, name, idColumn, ticket));
    }

    private static void ResetTables()
    {
        lock (s_tablesGate)
        {
            s_assetMap.Clear();
            s_assetNameMap.Clear();
            s_latestLoad.Clear();
        }
    }

    private static List<AssetData> AllRecords()
    {
        lock (s_tablesGate)
        {
            return [.. s_assetMap.Values.SelectMany(static table => table.Values)];
        }
    }

    /// <summary>The worker side of <see cref="LoadJson{T}"/>: reads every record, then publishes the table.</summary>
    private static void BuildTable<T>(string json, string name, string idColumn, object ticket)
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
            lock (s_tablesGate)
            {
                if (!isTable)
                {
                    Log.Error($"[AssetManager.LoadJson] '{name}' is not a table; no table of {typeof(T).Name} is published");
                }
                else if (s_latestLoad.GetValueOrDefault(typeof(T)) != ticket)
                {
                    Log.Info($"[AssetManager.LoadJson] '{name}' was superseded by a later load of {typeof(T).Name}");
                }
                else
                {
                    s_assetMap[typeof(T)] = table;
                    s_assetNameMap.TryAdd(typeof(T), name);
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
