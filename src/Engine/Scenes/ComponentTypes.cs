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
            if (assembly.IsDynamic || !MayHoldComponents(assembly))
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

    /// <summary>Only the engine and assemblies built on it can hold components; the framework's many types are skipped.</summary>
    private static bool MayHoldComponents(System.Reflection.Assembly assembly)
    {
        System.Reflection.Assembly engine = typeof(Component).Assembly;
        if (assembly == engine)
        {
            return true;
        }

        string? engineName = engine.GetName().Name;
        foreach (System.Reflection.AssemblyName reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == engineName)
            {
                return true;
            }
        }

        return false;
    }
}
