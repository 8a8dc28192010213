/*
 * Gives the map tests a MapManager with its five prefabs set from templates and a StageData object
 * to act as parent for pieces. Place creates posed pieces by hand, to be captured or moved, while
 * Builder creates them from records. Both need the runtime that the GameFixture starts.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Stage;

namespace QuokkaHops.Game.Tests.Stage;

/// <summary>A map builder with the shipped map templates and a StageData object, on a headless runtime.</summary>
internal sealed class MapBuilderRig : IDisposable
{
    public MapBuilderRig()
    {
        StageData = new SceneObject("StageData");
        Builder = new SceneObject("MapBuilder").AddComponent<MapManager>();
        Builder.WallPrefab = Template("Wall");
        Builder.BadWallPrefab = Template("BadWall");
        Builder.IngredientPrefab = Template("Ingredient");
        Builder.GoalPrefab = Template("Goal");
        Builder.PlayerPrefab = Template("Chef");
    }

    /// <summary>
    /// Property initialisers run before the constructor body, so the runtime already exists when
    /// Template asks Runtime.Current for the prefabs.
    /// </summary>
    public GameFixture Game { get; } = new(openStartScene: false);

    public SceneObject StageData { get; }

    public MapManager Builder { get; }

    public static SceneObject Template(string name) =>
        Runtime.Current.Resources.LoadTemplate("Prefabs/Map/" + name) ?? throw new InvalidOperationException($"no map template {name}");

    /// <summary>A copy of a map template under StageData, posed.</summary>
    public SceneObject Place(string template, Vector3 position, Vector3 scale, Vector3 euler)
    {
        // Posing the copy leaves the template as loaded for later pieces.
        SceneObject placed = SceneObject.Instantiate(Template(template), StageData.Transform);
        placed.Transform.LocalPosition = position;
        placed.Transform.LocalScale = scale;
        placed.Transform.LocalRotation = Rotations.FromEuler(euler);
        return placed;
    }

    public void Dispose() => Game.Dispose();
}
