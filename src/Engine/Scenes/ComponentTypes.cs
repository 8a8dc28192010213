using System.Collections.Concurrent;
using System.Reflection;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>Finds component types by the name a scene file uses: the full name, or the short name when unique.</summary>
public static class ComponentTypes
{
    // Every component type's full and short name (null for a short name two types share), filled from one look
    // through the assemblies at the first name it does not know: files name dozens of types at start-up.
    private static readonly ConcurrentDictionary<string, Type?> s_cache = new(StringComparer.Ordinal);

    public static Type? Find(string name)
    {
        if (s_cache.TryGetValue(name, out Type? known))
        {
            return known;
        }

        foreach ((string key, Type? type) in IndexLoadedAssemblies())
        {
            s_cache.TryAdd(key, type);
        }

        return s_cache.GetOrAdd(name, (Type?)null);
    }

    private static Dictionary<string, Type?> IndexLoadedAssemblies()
    {
        var full = new Dictionary<string, Type?>(StringComparer.Ordinal);
        var byShortName = new Dictionary<string, Type?>(StringComparer.Ordinal);
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !MayHoldComponents(assembly))
            {
                continue;
            }

            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = [.. e.Types.Where(t => t is not null).Select(t => t!)];
            }

            foreach (Type t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract)
                {
                    continue;
                }

                if (t.FullName is { } fullName)
                {
                    full[fullName] = t;
                }

                byShortName[t.Name] = byShortName.TryGetValue(t.Name, out Type? other) && other != t ? null : t;
            }
        }

        // A full name wins over a short one that reads the same.
        foreach ((string shortName, Type? type) in byShortName)
        {
            full.TryAdd(shortName, type);
        }

        return full;
    }

    /// <summary>Only the engine and assemblies built on it can hold components; the framework's many types are skipped.</summary>
    private static bool MayHoldComponents(Assembly assembly)
    {
        Assembly engine = typeof(Component).Assembly;
        if (assembly == engine)
        {
            return true;
        }

        string? engineName = engine.GetName().Name;
        foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == engineName)
            {
                return true;
            }
        }

        return false;
    }
}
