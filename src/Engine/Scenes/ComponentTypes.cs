using System.Collections.Concurrent;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>Finds component types by the name a scene file uses: the full name, or the short name when unique.</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> s_cache = new(StringComparer.Ordinal);

    public static Type? Find(string name) => s_cache.GetOrAdd(name, Resolve);

    private static Type? Resolve(string name)
    {
        Type? shortMatch = null;
        bool ambiguous = false;
        foreach (System.Reflection.Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
            {
                continue;
            }

            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException e)
            {
                types = [.. e.Types.Where(t => t is not null).Select(t => t!)];
            }

            foreach (Type t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract)
                {
                    continue;
                }

                if (t.FullName == name)
                {
                    return t;
                }

                if (t.Name == name)
                {
                    ambiguous |= shortMatch is not null && shortMatch != t;
                    shortMatch = t;
                }
            }
        }

        return ambiguous ? null : shortMatch;
    }
}
