using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace QuokkaHops.Engine.Scenes;

/// <summary>Readers for value types that subsystems add (colours, rectangles ...), keyed by the field type.</summary>
public static class ValueConverters
{
    private static readonly ConcurrentDictionary<Type, Func<JsonNode, object>> s_converters = new();

    public static void Register<T>(Func<JsonNode, T> read) => s_converters[typeof(T)] = node => read(node)!;

    internal static bool TryGet(Type type, out Func<JsonNode, object>? read) => s_converters.TryGetValue(type, out read);
}
