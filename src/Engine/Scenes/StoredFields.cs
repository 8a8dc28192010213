using System.Collections.Concurrent;
using System.Reflection;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// The fields of a type that scene files set and template copies carry: public instance fields and fields marked
/// <see cref="StoredAttribute"/>, from the type up to (not including) the engine's own base classes.
/// </summary>
public static class StoredFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    public static FieldInfo[] Of(Type type) => s_cache.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (FieldInfo f in Of(type))
        {
            if (f.Name == name)
            {
                return f;
            }
        }

        return null;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var fields = new List<FieldInfo>();
        var seen = new HashSet<string>();
        for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                bool stored = f.IsPublic ? f.GetCustomAttribute<NotStoredAttribute>() is null : f.GetCustomAttribute<StoredAttribute>() is not null;
                if (stored && !f.IsInitOnly && !f.IsLiteral && seen.Add(f.Name))
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    }
}
