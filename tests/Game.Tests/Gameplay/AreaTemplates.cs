using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Core;
using QuokkaHops.Game.Tests.Content;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Gameplay;

/// <summary>
/// The area templates a player can meet: the built-in ones by resource path, and the stage areas of the sample
/// content's bundle "areas" as "areas:NAME".
/// </summary>
internal static class AreaTemplates
{
    private const string BundlePrefix = "areas:";

    private static readonly string s_bundle = Path.Combine(SampleBundleTests.Repository, "tools", "ContentServer", "SampleContent", "areas.bundle");

    /// <summary>Every stage area of the built-in folder by name, then the bundle's.</summary>
    public static IEnumerable<string> StageAreas() => [.. BuiltIn(AreaDataPool.StageFolder).Select(Path.GetFileName).OfType<string>(), .. InBundle()];

    /// <summary>Every built-in area template (start, stage, jet pack) by resource path, then the bundle's.</summary>
    public static IEnumerable<string> All() =>
        [.. new[] { AreaDataPool.StartFolder, AreaDataPool.StageFolder, AreaDataPool.JetPackFolder }.SelectMany(BuiltIn), .. InBundle()];

    /// <summary>The template named as <see cref="All"/> names it, loaded in the current run.</summary>
    public static SceneObject Load(Runtime runtime, string name)
    {
        if (!name.StartsWith(BundlePrefix, StringComparison.Ordinal))
        {
            return runtime.Resources.LoadTemplate(name.Contains('/', StringComparison.Ordinal) ? name : AreaDataPool.StageFolder + "/" + name)!;
        }

        Bundle bundle = runtime.Bundles.OpenFile(s_bundle);
        return bundle.LoadAsset<SceneObject>(name[BundlePrefix.Length..]) ?? throw new InvalidOperationException($"{name} does not load");
    }

    private static IEnumerable<string> BuiltIn(string folder)
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");
        return Directory.GetFiles(Path.Combine(resources, folder), "*.json").Order(StringComparer.Ordinal).Select(f => folder + "/" + Path.GetFileNameWithoutExtension(f));
    }

    private static IEnumerable<string> InBundle() =>
        Directory.GetFiles(Path.Combine(SampleBundleTests.Repository, "tools", "BundleBuilder", "Sources", "areas"), "*.json")
            .Order(StringComparer.Ordinal)
            .Select(f => BundlePrefix + Path.GetFileNameWithoutExtension(f));
}
