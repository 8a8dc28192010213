using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Gameplay;

/// <summary>
/// Each stage area is climbed by the attract mode in a run whose stage pool holds that area alone: the built-in
/// player, playing through the joystick as a person would, gets above the top of an instance of it.
/// </summary>
public sealed class AreaAttractTests
{
    // Frames of game for one area: generous, since the attract mode may die and restart on the way.
    private const int FrameBudget = 9000;

    public static TheoryData<string> StageAreas() => [.. AreaTemplates.StageAreas()];

    [Theory]
    [MemberData(nameof(StageAreas))]
    public void TheAttractModeClimbsPastTheAreaInARunOfItAlone(string area)
    {
        using var fixture = new GameFixture(new AppConfig { Seed = 11, Autoplay = true });
        SceneObject template = AreaTemplates.Load(fixture.Runtime, area);
        List<SceneObject> pool = AreaDataPool.inst.AreaList ?? LoadedPool();
        pool.Clear();
        pool.Add(template);

        fixture.BootToLoading();
        float best = float.NegativeInfinity;
        for (int frame = 0; frame < FrameBudget && best <= 0f; frame++)
        {
            fixture.Host.RunFrames(1);
            best = MathF.Max(best, HeightAboveTop(template.Name));
        }

        Assert.True(best > 0f, $"{area}: the attract mode did not climb past it in {FrameBudget} frames (best {best:0.0} from its top)");
    }

    private static List<SceneObject> LoadedPool()
    {
        AreaDataPool.inst.GetRandomArea();
        return AreaDataPool.inst.AreaList!;
    }

    /// <summary>How far the player is above the top of a live instance of the area (negative while below every one).</summary>
    private static float HeightAboveTop(string area)
    {
        float best = float.NegativeInfinity;
        if (GameManager.inst is { AreaList: { } live, PlayerObject: { } player })
        {
            foreach (AreaController controller in live)
            {
                if (controller.SceneObject.Name.StartsWith(area, StringComparison.Ordinal))
                {
                    best = MathF.Max(best, player.Transform.Position.Y - controller.GetEndPoint().Y - 0.3f);
                }
            }
        }

        return best;
    }
}
