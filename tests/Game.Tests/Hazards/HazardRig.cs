using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Game.Tests.Gameplay;

namespace QuokkaHops.Game.Tests.Hazards;

/// <summary>Places shipped hazard and pickup templates into the real game main scene.</summary>
internal static class HazardRig
{
    public static SceneObject Template(string path) =>
        Runtime.Current.Resources.LoadTemplate(path) ?? throw new InvalidOperationException($"no template {path}");

    /// <summary>A copy of a shipped template in the top area at a world position.</summary>
    public static SceneObject Place(ClimbRig rig, string path, Vector3 position)
    {
        SceneObject area = rig.Manager.GetLastArea()!;
        SceneObject copy = SceneObject.Instantiate(Template(path), position, Quaternion.Identity, area.Transform);
        return copy;
    }

    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
