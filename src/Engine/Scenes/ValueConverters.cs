using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// Readers for value types that subsystems add (colours, rectangles ...), keyed by the field type. A file's values
/// are read once, when it is prepared (possibly on the thread pool), and every object built from it gets the same
/// result: a reader returns a value or an object nobody changes (a sprite, a mixer group), never a fresh mutable one.
/// </summary>
public static class ValueConverters
{
    private static readonly ConcurrentDictionary<Type, Func<JsonNode, IAssetResolver, object>> s_converters = new();

    public static void Register<T>(Func<JsonNode, T> read) => s_converters[typeof(T)] = (node, _) => read(node)!;

    /// <summary>A reader of values that refer to assets; it loads them through the resolver of the file being read.</summary>
    public static void Register<T>(Func<JsonNode, IAssetResolver, T> read) => s_converters[typeof(T)] = (node, assets) => read(node, assets)!;

    internal static bool TryGet(Type type, out Func<JsonNode, IAssetResolver, object>? read) => s_converters.TryGetValue(type, out read);
}
