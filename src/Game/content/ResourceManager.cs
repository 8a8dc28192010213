using QuokkaHops.Engine.Core;

namespace QuokkaHops.Content;

/// <summary>Hands out a random ingredient template from the built-in resource folder "CartoonFood".</summary>
public sealed class ResourceManager
{
    public const string IngredientFolder = "CartoonFood";

    private static readonly RunLocal<ResourceManager> s_inst = new(() => new ResourceManager());

    /// <summary>The templates of the folder; filled on first use.</summary>
    public List<SceneObject>? IngrediengPrefabList;

    /// <summary>The manager of this run, created on first use.</summary>
    public static ResourceManager inst => s_inst.Value;

    /// <summary>A template picked uniformly (with the run's seeded random numbers), or null for an empty folder.</summary>
    public SceneObject? GetRandomIngrediant()
    {
        IngrediengPrefabList ??= Runtime.Current.Resources.LoadAllTemplates(IngredientFolder);
        return IngrediengPrefabList.Count == 0 ? null : IngrediengPrefabList[Runtime.Current.Random.Next(IngrediengPrefabList.Count)];
    }
}
