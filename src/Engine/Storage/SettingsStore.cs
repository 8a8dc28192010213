using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Storage;

/// <summary>
/// Typed int / float / string values by key, kept in one JSON file. Values written during a frame are in the file
/// by the end of that frame (the runtime flushes), and every write replaces the file atomically (temporary file,
/// then rename), so a crash or a kill of the app never leaves a broken file and loses nothing written. An explicit
/// <see cref="Flush"/> also waits until the file has reached the storage device; the runtime's end-of-frame flush
/// leaves that wait, which a busy disk can stretch to a hundred milliseconds, to the thread pool. A file that
/// cannot be read is moved aside with a warning and the store starts empty; the damaged copy is kept for
/// inspection.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Failed flushes between two reminders that the settings still cannot be written.</summary>
    public const int FailedWritesPerReminder = 600;

    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private int _failedWrites;

    /// <param name="readOnly">Keep changes in memory only and never touch the file (another app owns it).</param>
    public SettingsStore(string path, bool readOnly = false)
    {
        FilePath = path;
        ReadOnly = readOnly;
        Load();
        if (!readOnly)
        {
            // A run's first write would otherwise load and compile the JSON writing inside a frame (several ms).
            Task.Run(() => WriteJson(WarmUpValues, Stream.Null));
        }
    }

    private static KeyValuePair<string, SettingValue>[] WarmUpValues =>
    [
        new("int", new SettingValue(SettingKind.Int, 1, 0f, null)),
        new("float", new SettingValue(SettingKind.Float, 0, 1f, null)),
        new("string", new SettingValue(SettingKind.String, 0, 0f, "text")),
    ];

    /// <summary>Changes stay in memory and the file is never written (another running app owns it).</summary>
    public bool ReadOnly { get; }

    public string FilePath { get; }

    /// <summary>True when values changed since the last flush.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Test seam: runs after the temporary file is written and before it replaces the real one.</summary>
    internal Action? BeforeReplace { get; set; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.String ? v.String! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, new SettingValue(SettingKind.Int, value, 0f, null));

    /// <summary>Only finite values: JSON has no NaN or infinity, and one such value would block every later write.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"setting '{key}' must be a finite number");
        }

        Set(key, new SettingValue(SettingKind.Float, 0, value, null));
    }

    public void SetString(string key, string value) => Set(key, new SettingValue(SettingKind.String, 0, 0f, value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>
    /// Writes pending changes now. A failed write is retried at the next flush; the first failure is logged as an
    /// error and then, while it goes on (the runtime flushes every frame), a reminder every
    /// <see cref="FailedWritesPerReminder"/> attempts.
    /// </summary>
    public void Flush() => Flush(toDeviceNow: true);

    /// <summary>
    /// The runtime's flush at the end of a frame: as <see cref="Flush"/>, but the written file is pushed on to the
    /// storage device on the thread pool, so the frame loop does not wait for the disk.
    /// </summary>
    internal void FlushAtFrameEnd() => Flush(toDeviceNow: false);

    private void Flush(bool toDeviceNow)
    {
        if (!IsDirty || ReadOnly)
        {
            return;
        }

        try
        {
            Write(toDeviceNow);
            IsDirty = false;
            if (_failedWrites > 0)
            {
                Log.Info($"settings: '{FilePath}' written again after {_failedWrites} failed attempts");
                _failedWrites = 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failedWrites++ == 0)
            {
                Log.Error($"settings: could not write '{FilePath}': {e.Message}");
            }
            else if (_failedWrites % FailedWritesPerReminder == 0)
            {
                Log.Warning($"settings: still cannot write '{FilePath}' ({_failedWrites} attempts): {e.Message}");
            }
        }
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out SettingValue old) && old == value)
        {
            return;
        }

        _values[key] = value;
        IsDirty = true;
    }

    private void Write(bool toDeviceNow)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(dir);
        string temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            WriteJson(_values, stream);
            stream.Flush(flushToDisk: toDeviceNow);
        }

        BeforeReplace?.Invoke();
        File.Move(temp, FilePath, overwrite: true);
        if (!toDeviceNow)
        {
            string written = FilePath;
            Task.Run(() => PushToDevice(written));
        }
    }

    private static void WriteJson(IEnumerable<KeyValuePair<string, SettingValue>> entries, Stream stream)
    {
        var values = new JsonObject();
        foreach ((string key, SettingValue v) in entries)
        {
            values[key] = v.Kind switch
            {
                SettingKind.Int => new JsonObject { ["int"] = v.Int },
                SettingKind.Float => new JsonObject { ["float"] = v.Float },
                _ => new JsonObject { ["string"] = v.String },
            };
        }

        var root = new JsonObject { ["format"] = 1, ["values"] = values };
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        root.WriteTo(writer);
        writer.Flush();
    }

    private static void PushToDevice(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            file.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A later write replaced or removed the file meanwhile, and pushes its own.
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            JsonNode? root = JsonText.Parse(File.ReadAllBytes(FilePath));
            if (root?["values"] is not JsonObject values)
            {
                throw new JsonException("no \"values\" object");
            }

            foreach ((string key, JsonNode? node) in values)
            {
                if (ReadValue(key, node) is { } value)
                {
                    _values[key] = value;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            _values.Clear();
            if (ReadOnly)
            {
                Log.Warning($"settings: '{FilePath}' could not be read ({e.Message}); starting empty and leaving it untouched");
                return;
            }

            string aside = $"{FilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                Log.Warning($"settings: '{FilePath}' could not be read ({e.Message}); moved it to '{aside}' and started empty");
            }
            catch (IOException moveError)
            {
                Log.Error($"settings: '{FilePath}' could not be read ({e.Message}) nor moved aside ({moveError.Message}); starting empty and leaving it untouched until the next save");
            }
        }
    }

    /// <summary>
    /// The stored value, or null (logged; the caller's default then applies) for a number beyond what this store can
    /// hold and write back: an int out of the int range, a float beyond the float range (it would read as infinity).
    /// </summary>
    private SettingValue? ReadValue(string key, JsonNode? node)
    {
        if (node is JsonObject o)
        {
            if (o["int"] is JsonValue i)
            {
                if (i.TryGetValue(out int whole))
                {
                    return new SettingValue(SettingKind.Int, whole, 0f, null);
                }

                return i.TryGetValue(out double number) && double.IsInteger(number)
                    ? Refuse(key, i)
                    : throw new FormatException($"value of '{key}' is not an int: {i.ToJsonString()}");
            }

            if (o["float"] is JsonValue f)
            {
                if (f.TryGetValue(out float number) && float.IsFinite(number))
                {
                    return new SettingValue(SettingKind.Float, 0, number, null);
                }

                return f.TryGetValue(out double _)
                    ? Refuse(key, f)
                    : throw new FormatException($"value of '{key}' is not a float: {f.ToJsonString()}");
            }

            if (o["string"] is JsonValue s)
            {
                return new SettingValue(SettingKind.String, 0, 0f, s.GetValue<string>());
            }
        }

        throw new FormatException($"value of '{key}' is not an int, float or string entry");
    }

    private SettingValue? Refuse(string key, JsonValue stored)
    {
        Log.Warning($"settings: '{FilePath}': the value of '{key}' ({stored.ToJsonString()}) cannot be used; its default applies");
        return null;
    }

    private enum SettingKind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? String);
}
