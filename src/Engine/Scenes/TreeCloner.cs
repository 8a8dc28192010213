using System.Collections;
using System.Reflection;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// Copies an object tree: objects, components and their stored field values. A reference to an object, transform
/// or component inside the copied tree is remapped to its copy; references that point outside the tree (other
/// scene objects, assets) stay as they are. Lists, arrays and plain records are copied, not shared.
/// </summary>
internal static class TreeCloner
{
    public static SceneObject Clone(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CopyTree(original, null, map);
        foreach ((object from, object to) in map)
        {
            if (from is Component source)
            {
                CopyFields(source, (Component)to, map);
            }
        }

        return copy;
    }

    private static SceneObject CopyTree(SceneObject original, Transform? parent, Dictionary<object, object> map)
    {
        SceneObject copy = SceneObject.CreateDormant(original.Name);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        copy.SetActiveDormant(original.ActiveSelf);
        Transform t = original.Transform;
        copy.Transform.SetLocalDirect(t.LocalPosition, t.LocalRotation, t.LocalScale);
        parent?.AddChildDormant(copy.Transform);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (Component c in original.Components)
        {
            if (!c.IsAlive)
            {
                continue;
            }

            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.SetEnabledDormant(c.Enabled);
            copy.AddComponentDormant(cc);
            map[c] = cc;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            CopyTree(t.GetChild(i).SceneObject, copy.Transform, map);
        }

        return copy;
    }

    private static void CopyFields(object source, object target, Dictionary<object, object> map)
    {
        foreach (FieldInfo field in StoredFields.Of(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    /// <summary>
    /// Whether copies get their own instance of a class record: [Serializable] classes with a constructor without
    /// arguments are copied field by field; other classes (a material, a pool's settings) are shared by the copies.
    /// Value types are copied as they are.
    /// </summary>
    public static bool CopiesRecord(Type type) =>
        type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null;

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null or string:
                return value;
            case EngineObject or Transform:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
        }

        Type type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return value;
        }

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (object? item in source)
            {
                copy.Add(CopyValue(item, map));
            }

            return copy;
        }

        if (CopiesRecord(type))
        {
            object copy = Activator.CreateInstance(type)!;
            CopyFields(value, copy, map);
            return copy;
        }

        return value;
    }
}
