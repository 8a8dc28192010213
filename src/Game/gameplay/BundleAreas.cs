using mfw;
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Gameplay;

/// <summary>
/// Brings the stage areas of a content bundle into the area stream once a content update has completed, in the
/// order the bundle lists them, so new areas reach players without a new release. Each template is checked as a
/// stage area before it joins; a broken one is left out with a log line.
/// </summary>
public sealed class BundleAreas : Component
{
    /// <summary>The content bundle holding the extra stage areas.</summary>
    public string BundleName = "areas";

    /// <summary>Joins the bundle's valid stage areas to the pool; how many joined.</summary>
    public int Join(Bundle bundle)
    {
        var joined = new List<SceneObject>();
        foreach (BundleAssetInfo asset in bundle.Assets)
        {
            if (asset.Kind != BundleAssetKind.Template)
            {
                continue;
            }

            // A template that does not read has been logged by the bundle with the file and where.
            SceneObject? template = bundle.LoadAsset<SceneObject>(asset.Name);
            string? problem = template is null ? "it does not load" : StageAreaProblem(template);
            if (problem is null)
            {
                joined.Add(template!);
            }
            else
            {
                Log.Error($"BundleAreas: left out '{asset.Name}' of bundle '{bundle.Name}': {problem}");
            }
        }

        AreaDataPool.inst.AddStageAreas(joined);
        Log.Info($"BundleAreas: {joined.Count} stage areas of bundle '{bundle.Name}' joined the area stream");
        return joined.Count;
    }

    /// <summary>Why the template cannot be a stage area of the stream, or null when it can.</summary>
    public static string? StageAreaProblem(SceneObject template)
    {
        if (template.GetComponent<AreaController>() is not { } area)
        {
            return "it has no AreaController";
        }

        if (!area.StartPoint || !area.EndPoint)
        {
            return "its start or end marker is missing";
        }

        if (area.EndPoint!.Transform.LocalPosition.Y <= area.StartPoint!.Transform.LocalPosition.Y)
        {
            return "its end marker is not above its start marker";
        }

        if (area.StatingPoint || area.IsJetPackMode || area.JetPackDestPoint)
        {
            return "it is a start or jet-pack area, not a stage area";
        }

        if (template.GetComponentInChildren<AreaDeletePointCollider>(includeInactive: true) is null)
        {
            return "it has no AreaDeletePointCollider, so it would never be removed";
        }

        return null;
    }

    protected override void OnFirstFrame() => assetbundleMgr.inst.onUpdate_Completed += OnUpdateCompleted;

    protected override void OnDestroyed()
    {
        if (assetbundleMgr.Existing is { } manager)
        {
            manager.onUpdate_Completed -= OnUpdateCompleted;
        }
    }

    private void OnUpdateCompleted()
    {
        foreach (Bundle bundle in allData.inst.all_assetbundle_list ?? [])
        {
            if (bundle.IsLoaded && string.Equals(bundle.Name, BundleName, StringComparison.OrdinalIgnoreCase))
            {
                Join(bundle);
                return;
            }
        }
    }
}
