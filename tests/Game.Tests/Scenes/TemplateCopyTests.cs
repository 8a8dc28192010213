/*
 * Compares each template with a fresh copy of it, in two passes. Pair first walks both trees
 * together, checks their shape and records which copy belongs to which original. AssertFieldsMatch
 * then goes through the stored fields of each component and uses that map to decide whether a
 * reference should point into the copy or stay on the template's own object. The map must be
 * complete before the second pass, because a field can refer to an object that comes later in the
 * tree.
 */
using System.Collections;
using System.Reflection;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Game.Tests.Gameplay;

namespace QuokkaHops.Game.Tests.Scenes;

/// <summary>
/// Copies of the game's templates are built from the templates' files; each must be exactly what copying the
/// template object by object and field by field gives: the same tree, flags, poses and components, every stored
/// field equal, references inside the tree pointing at the copy's own objects, lists and records copied, and
/// everything else (assets, other templates, shared helpers) the template's own.
/// </summary>
public sealed class TemplateCopyTests
{
    /// <summary>
    /// Yields one case per prefab file, named by its path under Resources without extension and
    /// with forward slashes on every platform: Prefabs/Items/Score.json becomes
    /// Prefabs/Items/Score. Ordinal sorting keeps the order the same on all machines. Area
    /// templates are added only when their name contains a colon.
    /// </summary>
    public static TheoryData<string> Templates()
    {
        string resources = System.IO.Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");
        var names = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(System.IO.Path.Combine(resources, "Prefabs"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            names.Add(System.IO.Path.ChangeExtension(System.IO.Path.GetRelativePath(resources, file), null).Replace('\\', '/'));
        }

        foreach (string area in AreaTemplates.All().Where(a => a.Contains(':', StringComparison.Ordinal)))
        {
            names.Add(area);
        }

        return names;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void ACopyIsWhatAFieldByFieldCopyOfTheTemplateGives(string name)
    {
        using var game = new GameFixture();
        SceneObject template = AreaTemplates.Load(game.Runtime, name);
        var holder = new SceneObject("holder");
        // Under an inactive holder the copy is not active in the hierarchy, so its components do
        // not start running and change fields before they are compared.
        holder.SetActive(false);

        SceneObject copy = SceneObject.Instantiate(template, holder.Transform);

        // Keys are compared by identity, so two template parts that happen to be equal keep
        // separate entries.
        var pairs = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Pair(template, copy, pairs);
        // Only the root's name gains the suffix; Pair expects child names to be unchanged.
        Assert.Equal(template.Name + "(Clone)", copy.Name);
        foreach ((object from, object to) in pairs)
        {
            if (from is Component source)
            {
                AssertFieldsMatch(source, to, pairs, $"{name}: {source.SceneObject.Name}/{source.GetType().Name}");
            }
        }
    }

    /// <summary>Walks both trees side by side, checking their shape, and maps each template part to its copy.</summary>
    private static void Pair(SceneObject original, SceneObject copy, Dictionary<object, object> pairs)
    {
        string where = original.Name;
        Assert.True((original.Tag, original.Layer, original.ActiveSelf) == (copy.Tag, copy.Layer, copy.ActiveSelf), $"{where}: tag, layer or active flag");
        Assert.True(original.Transform.LocalRotation == copy.Transform.LocalRotation && original.Transform.LocalScale == copy.Transform.LocalScale, $"{where}: pose");
        // Comparing the sequences checks number, order, type and enabled flag at once, which the
        // pairing by index below depends on.
        Assert.Equal(original.Components.Select(c => (c.GetType(), c.Enabled)), copy.Components.Select(c => (c.GetType(), c.Enabled)));
        Assert.Equal(original.Transform.ChildCount, copy.Transform.ChildCount);
        pairs[original] = copy;
        // The transform gets an entry of its own, since a field may hold either the object or its
        // transform.
        pairs[original.Transform] = copy.Transform;
        for (int i = 0; i < original.Components.Count; i++)
        {
            pairs[original.Components[i]] = copy.Components[i];
        }

        for (int i = 0; i < original.Transform.ChildCount; i++)
        {
            SceneObject child = original.Transform.GetChild(i).SceneObject;
            SceneObject copied = copy.Transform.GetChild(i).SceneObject;
            Assert.Equal(child.Name, copied.Name);
            // Position is compared here, for children only; the root's is not checked.
            Assert.True(child.Transform.LocalPosition == copied.Transform.LocalPosition, $"{child.Name}: position");
            Pair(child, copied, pairs);
        }
    }

    /// <summary>
    /// Used for components and, through AssertValuesMatch, for records nested in their fields. The
    /// path in where grows with each level, so a failure names the exact field.
    /// </summary>
    private static void AssertFieldsMatch(object original, object copy, Dictionary<object, object> pairs, string where)
    {
        foreach (FieldInfo field in StoredFields.Of(original.GetType()))
        {
            AssertValuesMatch(field.GetValue(original), field.GetValue(copy), pairs, $"{where}.{field.Name}");
        }
    }

    /// <summary>
    /// Picks the rule by the kind of value: null stays null, engine objects go through the map,
    /// strings and value types compare by value, lists and records must be new objects with
    /// matching content, and anything else must be the very same object. Engine objects are handled
    /// first so that they are never walked as records.
    /// </summary>
    private static void AssertValuesMatch(object? original, object? copy, Dictionary<object, object> pairs, string where)
    {
        switch (original)
        {
            case null:
                Assert.True(copy is null, $"{where}: null in the template");
                return;
            case EngineObject or Transform:
                // An object inside the tree is found in the map and its copy is expected. One
                // outside it, such as an asset, is missing there, so the fallback expects the
                // original itself.
                Assert.True(ReferenceEquals(pairs.GetValueOrDefault(original, original), copy), $"{where}: refers to the wrong object");
                return;
            case string:
                // A string is a reference type, so without this case it would reach the identity
                // check at the end, which an equal but separate string would fail.
                Assert.Equal(original, copy);
                return;
        }

        Type type = original.GetType();
        if (type.IsValueType)
        {
            Assert.True(Equals(original, copy), $"{where}: {original} in the template, {copy} in the copy");
        }
        else if (original is IList list && (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))))
        {
            var copied = Assert.IsAssignableFrom<IList>(copy);
            // A shared list would let a change in one copy show up in the template and all its
            // other copies.
            Assert.False(ReferenceEquals(original, copy), $"{where}: the list is shared");
            Assert.True(list.Count == copied.Count, $"{where}: {list.Count} items in the template, {copied.Count} in the copy");
            for (int i = 0; i < list.Count; i++)
            {
                AssertValuesMatch(list[i], copied[i], pairs, $"{where}[{i}]");
            }
        }
        else if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            Assert.False(ReferenceEquals(original, copy), $"{where}: the record is shared");
            // Being a separate object is not enough; the record's fields are checked by the same
            // rules, including any lists or references in them.
            AssertFieldsMatch(original, copy!, pairs, where);
        }
        else
        {
            Assert.True(ReferenceEquals(original, copy), $"{where}: a copy would share this {type.Name}");
        }
    }
}
