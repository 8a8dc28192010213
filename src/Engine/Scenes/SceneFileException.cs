/*
 * Joins the parts of a failure's place and its reason into one message through Describe, and keeps
 * them apart as properties, with null for an object, component or field not given.
 */
namespace QuokkaHops.Engine.Scenes;

/// <summary>A scene or template file that cannot be built; the message names the file, object, component and field.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string? objectName, string? component, string? field, string reason)
        : base(Describe(file, objectName, component, field, reason))
    {
        File = file;
        ObjectName = objectName;
        ComponentName = component;
        FieldName = field;
        Reason = reason;
    }

    public SceneFileException()
        : this("?", null, null, null, "unknown")
    {
    }

    public SceneFileException(string message)
        : this("?", null, null, null, message)
    {
    }

    /// <summary>
    /// Message stays exactly as given, without the "file '?': " prefix that the message-only
    /// constructor gets from Describe, so File and Reason are set here.
    /// </summary>
    public SceneFileException(string message, Exception inner)
        : base(message, inner)
    {
        File = "?";
        Reason = message;
    }

    public string File { get; }

    public string? ObjectName { get; }

    public string? ComponentName { get; }

    public string? FieldName { get; }

    public string Reason { get; } = string.Empty;

    /// <summary>
    /// Static because it runs before the base constructor; null parts are skipped, so ("a.json",
    /// "Door", null, "speed", "bad") gives "file 'a.json', object 'Door', field 'speed': bad".
    /// </summary>
    private static string Describe(string file, string? obj, string? component, string? field, string reason)
    {
        var where = new System.Text.StringBuilder($"file '{file}'");
        if (obj is not null)
        {
            where.Append($", object '{obj}'");
        }

        if (component is not null)
        {
            where.Append($", component '{component}'");
        }

        if (field is not null)
        {
            where.Append($", field '{field}'");
        }

        return $"{where}: {reason}";
    }
}
