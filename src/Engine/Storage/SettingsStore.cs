using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Storage;

/// <summary>
/// Typed int / float / string values by key, kept in one JSON file. Values written during a frame are on disk
/// by the end of that frame (the runtime flushes), and every write replaces the file atomically (temporary file,
/// then rename), so a crash or a kill never leaves a broken file. A file that cannot be read is moved aside with
/// a warning and the store starts empty; the damaged copy is kept for inspection.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);

    public SettingsStore(string path)
    {
        FilePath = path;
        Load();
    }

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

    /// <summary>Writes pending changes now. A failed write is logged and retried at the next flush.</summary>
    public void Flush()
    {
        if (!IsDirty)
        {
            return;
        }

        try
        {
            Write();
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings: could not write '{FilePath}': {e.Message}");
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

    private void Write()
    {
        var values = new JsonObject();
        foreach ((string key, SettingValue v) in _values)
        {
            values[key] = v.Kind switch
            {
                SettingKind.Int => new JsonObject { ["int"] = v.Int },
                SettingKind.Float => new JsonObject { ["float"] = v.Float },
                _ => new JsonObject { ["string"] = v.String },
            };
        }

        var root = new JsonObject { ["format"] = 1, ["values"] = values };
        string dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(dir);
        string temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            root.WriteTo(writer);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }

        BeforeReplace?.Invoke();
        File.Move(temp, FilePath, overwrite: true);
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            JsonNode? root = JsonNode.Parse(File.ReadAllBytes(FilePath));
            if (root?["values"] is not JsonObject values)
            {
                throw new JsonException("no \"values\" object");
            }

            foreach ((string key, JsonNode? node) in values)
            {
                _values[key] = ReadValue(key, node);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            _values.Clear();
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

    private static SettingValue ReadValue(string key, JsonNode? node)
    {
        if (node is JsonObject o)
        {
            if (o["int"] is JsonValue i)
            {
                return new SettingValue(SettingKind.Int, i.GetValue<int>(), 0f, null);
            }

            if (o["float"] is JsonValue f)
            {
                return new SettingValue(SettingKind.Float, 0, f.GetValue<float>(), null);
            }

            if (o["string"] is JsonValue s)
            {
                return new SettingValue(SettingKind.String, 0, 0f, s.GetValue<string>());
            }
        }

        throw new FormatException($"value of '{key}' is not an int, float or string entry");
    }

    private enum SettingKind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? String);
}
