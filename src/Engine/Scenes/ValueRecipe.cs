using System.Collections;

namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// A field value of a prepared file: read and checked once, made again for every object built from the file.
/// Values that cannot be changed (numbers, strings, vectors, assets) are kept as they are; lists, arrays and
/// records are made new each time, so no two objects share one; references are resolved in the objects being built.
/// </summary>
internal abstract class ValueRecipe
{
    public abstract object? Make(RecipeBuild build);
}

/// <summary>A value that every built object may share: a boxed number or vector, a string, an asset.</summary>
internal sealed class ConstantValue(object? value) : ValueRecipe
{
    public object? Value { get; } = value;

    public override object? Make(RecipeBuild build) => Value;
}

/// <summary><c>{"ref": "id", "path": "Child/Name"}</c>: an object, transform or component of the same file.</summary>
internal sealed class ReferenceValue(string id, string? path, Type type) : ValueRecipe
{
    public override object? Make(RecipeBuild build) => build.ResolveReference(id, path, type);
}

/// <summary><c>{"template": "Prefabs/..."}</c> in a field: the template's object tree itself, not a copy.</summary>
internal sealed class TemplateValue(string path) : ValueRecipe
{
    public override object? Make(RecipeBuild build) => build.ResolveFieldTemplate(path);
}

internal sealed class ArrayValue(Type element, ValueRecipe[] items) : ValueRecipe
{
    public override object? Make(RecipeBuild build)
    {
        var array = Array.CreateInstance(element, items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            array.SetValue(items[i].Make(build), i);
        }

        return array;
    }
}

internal sealed class ListValue(Type listType, ValueRecipe[] items) : ValueRecipe
{
    public override object? Make(RecipeBuild build)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (ValueRecipe item in items)
        {
            list.Add(item.Make(build));
        }

        return list;
    }
}

/// <summary>
/// A plain record (a class or struct of stored fields) written as a JSON object. Each load makes its own; copies of
/// a template share the template's when the record is a class that copies share (see <see cref="TreeCloner"/>).
/// </summary>
internal sealed class RecordValue(Type type, FieldRecipe[] fields) : ValueRecipe
{
    private readonly bool _sharedByCopies = !type.IsValueType && !TreeCloner.CopiesRecord(type);

    public override object? Make(RecipeBuild build) => _sharedByCopies ? build.Shared(this) : MakeNew(build);

    public object MakeNew(RecipeBuild build)
    {
        object record = Activator.CreateInstance(type)!;
        foreach (FieldRecipe field in fields)
        {
            field.Field.SetValue(record, field.Value.Make(build));
        }

        return record;
    }
}
