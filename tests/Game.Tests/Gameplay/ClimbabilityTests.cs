/*
 * Loads each area template into a headless game, builds a ReachModel from its scene objects, and
 * checks that the places reachable from the entries include the top. A second test builds a shaft
 * by hand, closes it with a shelf and expects the same model to refuse it, so the model is also
 * shown to be able to say no.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Gameplay;

/// <summary>Every area template, shipped or from the sample content, can be climbed from its entry to its top.</summary>
public sealed class ClimbabilityTests
{
    public static TheoryData<string> Templates() => [.. AreaTemplates.All()];

    [Theory]
    [MemberData(nameof(Templates))]
    public void TheAreaCanBeClimbedFromItsEntryToItsTop(string template)
    {
        using var fixture = new GameFixture(openStartScene: false);
        SceneObject area = AreaTemplates.Load(fixture.Runtime, template);
        var model = new ReachModel(area);
        List<ReachModel.Spot> entries = model.Entries();
        Assert.NotEmpty(entries);
        HashSet<ReachModel.Spot> reached = model.Reach(entries);
        // The message is built even when the check passes, so Max needs at least one reached
        // place.
        Assert.True(model.ReachesTop(reached), $"{template}: highest place reached is {reached.Max(s => s.Y)}");
    }

    [Fact]
    public void AShelfAcrossTheWholeShaftCannotBeClimbed()
    {
        using var fixture = new GameFixture(openStartScene: false);
        SceneObject area = SceneObject.CreateDormant("Blocked");
        AreaController controller = area.AddComponent<AreaController>();
        controller.StartPoint = Marker(area, 0f);
        controller.EndPoint = Marker(area, 12f);
        // The walls are 1 wide and centred at 2.75 either side, so their inner faces sit at -2.25
        // and 2.25. The 4.5 wide shelf spans exactly that gap, halfway up the 12 unit shaft, and
        // leaves no way round.
        Box(area, new Vector3(-2.75f, 6f, 0f), new Vector3(1f, 12f, 1.5f));
        Box(area, new Vector3(2.75f, 6f, 0f), new Vector3(1f, 12f, 1.5f));
        Box(area, new Vector3(0f, 6f, 0f), new Vector3(4.5f, 0.4f, 1.5f));
        var model = new ReachModel(area);
        Assert.False(model.ReachesTop(model.Reach(model.Entries())));
    }

    private static SceneObject Marker(SceneObject area, float y)
    {
        SceneObject marker = SceneObject.CreateDormant("Marker");
        marker.Transform.SetParent(area.Transform);
        marker.Transform.LocalPosition = new Vector3(0f, y, 0f);
        return marker;
    }

    private static void Box(SceneObject area, Vector3 at, Vector3 size)
    {
        SceneObject wall = SceneObject.CreateDormant("Wall");
        wall.Tag = GameTags.Wall;
        wall.Transform.SetParent(area.Transform);
        wall.Transform.LocalPosition = at;
        wall.Transform.LocalScale = size;
        wall.AddComponent<BoxCollider>();
    }
}
