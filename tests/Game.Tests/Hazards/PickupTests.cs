/*
 * Runs item prefabs inside a ClimbRig, where whole frames of the game are stepped by hand. A
 * pickup placed on the player's position is taken by contact within the next few frames, while
 * coins and spawners that must be left alone are parked 20 or 30 units up. The weight tests skip
 * the frames and call the spawner's own methods on a list built by WeightedSpawner. Effects and
 * log lines are read from shared static state, so the checks use a count taken beforehand, a
 * cleared log or a search for one text.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;
using QuokkaHops.Game.Tests.Gameplay;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Hazards;

/// <summary>The shipped pickups taken by the real character, and the random spawn point.</summary>
public sealed class PickupTests
{
    [Fact]
    public void AScorePickupPaysOnceHidesItsCoinAndLeavesABurst()
    {
        using var rig = new ClimbRig();
        SceneObject pickup = HazardRig.Place(rig, "Prefabs/Items/Score", rig.PlayerPosition);
        ScoreObject score = pickup.GetComponent<ScoreObject>()!;
        // The particle list may still be null before the first effect, which counts as zero; the
        // later check is relative to this number.
        int effects = EffectManager.inst.ParticleObjectList?.Count ?? 0;
        rig.Frames(3);
        Assert.Equal(score.ScoreValue, rig.Manager.Score);
        Assert.False(score.ItemObject!.ActiveSelf);
        Assert.False(pickup.GetComponent<SphereCollider>()!.Enabled);
        Assert.Equal(effects + 1, EffectManager.inst.ParticleObjectList!.Count);
        // The player has not been moved away, so ten more frames would pay again if the pickup
        // could still be taken.
        rig.Frames(10);
        Assert.Equal(score.ScoreValue, rig.Manager.Score);
    }

    [Fact]
    public void AScoreCoinTurnsThirtyDegreesASecondAboutItsOwnUpAxis()
    {
        using var rig = new ClimbRig();
        SceneObject pickup = HazardRig.Place(rig, "Prefabs/Items/Score", new Vector3(0f, 20f, 0f));
        Transform coin = pickup.GetComponent<ScoreObject>()!.ItemObject!.Transform;
        Quaternion before = coin.LocalRotation;
        Vector3 up = coin.Up;
        // Fifty frames of 0.02 s make exactly one second, so the angle measured below is also the
        // speed in degrees per second.
        rig.Fixture.Host.FrameSeconds = 0.02;
        rig.Frames(50);
        // The dot product of two unit quaternions is the cosine of half the angle between them: 30
        // degrees gives cos 15, about 0.966, and doubling the arc cosine returns 30. Abs is needed
        // because q and -q are the same rotation, and Min because rounding just above 1 would make
        // Acos return NaN.
        float turned = 2f * MathF.Acos(MathF.Min(MathF.Abs(Quaternion.Dot(before, coin.LocalRotation)), 1f)) * Rotations.Rad2Deg;
        Assert.Equal(30f, turned, 1);
        // A turn about any other axis could pass the angle check but would tilt the up vector.
        HazardRig.AssertClose(up, coin.Up);
    }

    [Fact]
    public void BarrierAndJetPackPickupsRaiseTheBarrierAndStartTheFlight()
    {
        using var rig = new ClimbRig();
        SceneObject barrier = HazardRig.Place(rig, "Prefabs/Items/Barrier", rig.PlayerPosition);
        rig.Frames(3);
        Assert.True(rig.Player.IsBarrier);
        Assert.False(barrier.GetComponent<BarrierItemObject>()!.BarrierItem!.ActiveSelf);
        Assert.False(barrier.GetComponent<SphereCollider>()!.Enabled);

        SceneObject jetPack = HazardRig.Place(rig, "Prefabs/Items/JetPack", rig.PlayerPosition);
        rig.Frames(3);
        Assert.True(rig.Player.IsJetPackMode);
        Assert.True(rig.Manager.JetPackObjectTrigger);
        Assert.False(jetPack.GetComponent<JetPackItemObject>()!.JetPackItem!.ActiveSelf);
        Assert.True(rig.Player.PlayerRigidbody!.Velocity.Y > 5f);
    }

    /// <summary>
    /// Rates 0 and 100 are the two ends where chance plays no part, so the count over 40 spawners
    /// is exact.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 40)]
    public void ARandomSpawnPointWithRateZeroNeverSpawnsAndWithRateHundredAlways(int rate, int expected)
    {
        using var rig = new ClimbRig();
        var spawners = new List<RandomItemObject>();
        for (int i = 0; i < 40; i++)
        {
            SceneObject copy = HazardRig.Place(rig, "Prefabs/Items/RandomItem", new Vector3(i, 30f, 0f));
            RandomItemObject spawner = copy.GetComponent<RandomItemObject>()!;
            // The rate has to be set before the first frame, because the choice to spawn has been
            // made by the end of it.
            spawner.ItemRate = rate;
            spawners.Add(spawner);
        }

        rig.Frames(1);
        Assert.Equal(expected, spawners.Count(s => s.SelectedItemObject is not null));
        Assert.All(spawners, s => Assert.False(s.marker!.ActiveSelf));
        // With rate 0 this filtered list is empty and the check passes trivially; with rate 100 it
        // covers all 40.
        Assert.All(spawners.Where(s => s.SelectedItemObject is not null), s => Assert.Same(s.Transform, s.SelectedItemObject!.Transform.Parent));
    }

    [Fact]
    public void TheWeightWalkPicksTheFirstEntryWhoseRunningSumExceedsTheDraw()
    {
        using var rig = new ClimbRig();
        RandomItemObject spawner = WeightedSpawner(rig, 1, 3);
        Assert.Equal(4, spawner.GetTotalWeight());
        // With weights 1 and 3, draw 0 is below the first running sum of 1 and picks entry 0.
        // Draws 1 to 3 are not below 1 but are below 4, so they pick entry 1.
        Assert.Equal([0, 1, 1, 1], Enumerable.Range(0, 4).Select(spawner.IndexOfDraw));

        // Old lines are dropped first, since the Single calls below fail if a prefix occurs twice.
        QuokkaHops.Engine.Logging.Log.Ring.Clear();
        spawner.RandomTest();
        List<string> lines = GameFixture.Lines;
        GameFixture.AssertInOrder(lines, "Random Result", "Item 1 : ", "Item 2 : ");
        int first = int.Parse(lines.Single(l => l.StartsWith("Item 1 : ", StringComparison.Ordinal))["Item 1 : ".Length..]);
        int second = int.Parse(lines.Single(l => l.StartsWith("Item 2 : ", StringComparison.Ordinal))["Item 2 : ".Length..]);
        Assert.Equal(1000, first + second);
        // The weights predict 250 against 750, a ratio of 3. The band allows for random spread: it
        // accepts a first count from about 213 to 294.
        Assert.InRange(second / (float)first, 2.4f, 3.7f);
    }

    [Fact]
    public void WeightsThatSumToNothingCreateNothingAndSaySo()
    {
        using var rig = new ClimbRig();
        RandomItemObject spawner = WeightedSpawner(rig, 0, 0);
        spawner.SetRandomItem();
        Assert.Null(spawner.SelectedItemObject);
        Assert.Contains(GameFixture.Lines, l => l.Contains("the weights sum to 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// Places a spawner and replaces its prefab's list with two entries, so the test alone decides
    /// the weights. No frame is run here, which leaves the spawner untouched until the test calls
    /// it.
    /// </summary>
    private static RandomItemObject WeightedSpawner(ClimbRig rig, int firstWeight, int secondWeight)
    {
        RandomItemObject spawner = HazardRig.Place(rig, "Prefabs/Items/RandomItem", new Vector3(0f, 30f, 0f)).GetComponent<RandomItemObject>()!;
        spawner.RandomItemList =
        [
            new RandomItemInfo { RandomItemPrefab = HazardRig.Template("Prefabs/Items/Score"), Weight = firstWeight },
            new RandomItemInfo { RandomItemPrefab = HazardRig.Template("Prefabs/Items/DoubleJump"), Weight = secondWeight },
        ];
        return spawner;
    }
}
