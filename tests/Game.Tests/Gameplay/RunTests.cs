/*
 * Plays short stretches of the real game scene through ClimbRig and checks what GameManager keeps
 * for a run: height, lava speed, scores, stored records, the stack of areas, and pause and
 * restart. A test sets fields or calls GameManager directly, then steps frames where physics,
 * triggers or end-of-frame destruction must take part. The order matters, since much of the state
 * settles only in a later frame, so frames are run between an action and its checks. Tests that
 * count log lines clear the log ring first if earlier lines could disturb them. Both AssertStacked
 * helpers check the rule the stack lives by: each area starts where the one below ends.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Gameplay;

/// <summary>One run's bookkeeping and the area stack, on the real game main scene.</summary>
public sealed class RunTests
{
    /// <summary>Where the game main scene's "AreaEndPoint" trigger sits.</summary>
    private const float AreaEndPointY = -12.5f;

    /// <summary>
    /// UpdateRecord adds its argument to Height, so each round here climbs ten. Height goes 0.5,
    /// 10.5, 20.5 and so on, passing one threshold a round; the extra half keeps it clear of
    /// landing exactly on a threshold. The speed rises by 0.2 up to 2.0 and by 0.1 from there.
    /// </summary>
    [Fact]
    public void LavaSpeedStepsUpEveryAccelDistanceByLessOnceItPassesTwo()
    {
        using var rig = new ClimbRig();
        GameManager game = rig.Manager;
        game.BaseLavaSpeed = 1f;
        game.AccelDistance = 10f;
        game.LavaSpeed = 1f;
        game.NextAccelHeight = 10f;
        game.Height = 0.5f;
        float[] expected = [1.2f, 1.4f, 1.6f, 1.8f, 2.0f, 2.1f, 2.2f];
        foreach (float speed in expected)
        {
            game.UpdateRecord(10f);
            Assert.Equal(speed, game.LavaSpeed, 4);
        }

        // One big step accelerates once and moves the threshold by one interval only.
        game.Height = 9f;
        // From 9 the step of 26 leads to 35, beyond 10, 20 and 30 alike. Still only one step of
        // 0.2 is taken, and the next threshold is 20, not 40.
        game.NextAccelHeight = 10f;
        game.LavaSpeed = 1f;
        game.UpdateRecord(26f);
        Assert.Equal(1.2f, game.LavaSpeed, 4);
        Assert.Equal(20f, game.NextAccelHeight);
    }

    /// <summary>
    /// The fraction of the height is dropped before it is multiplied: 12.9 counts as 12, so the
    /// total is 500 + 12 * 100 = 1700. BestHeight keeps the full 12.9, and BestScore holds the
    /// collected points alone.
    /// </summary>
    [Fact]
    public void FinalScoreAddsAHundredPerWholeBodyHeight()
    {
        using var rig = new ClimbRig();
        GameManager game = rig.Manager;
        game.AddScore(500);
        game.UpdateRecord(12.9f);
        Assert.Equal(1700, game.CurrentFinalScore);
        Assert.Equal(1700, game.BestFinalScore);
        Assert.Equal(500, game.BestScore);
        Assert.Equal(12.9f, game.BestHeight, 4);
    }

    [Fact]
    public void AFirstRunIsANewRecordAndWritesAllThreeKeysALowerRunWritesNothing()
    {
        using var rig = new ClimbRig();
        GameManager game = rig.Manager;
        var settings = rig.Fixture.Runtime.Settings;
        // With nothing stored yet, even a run without height or points counts as a record, which
        // is what makes GameOver write the keys.
        Assert.True(game.HasNewRecord());
        game.GameOver();
        Assert.True(game.isPause);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(settings.HasKey(GameManager.BestScoreKey) && settings.HasKey(GameManager.BestRecordKey) && settings.HasKey(GameManager.BestTotalScoreKey));

        // The stored values are changed behind the manager's back, so LoadBestScore has to follow
        // before they count. The new run then stays below all three: 100 points against 900,
        // height 3 against 40, and a total of 100 + 3 * 100 = 400 against 4900.
        settings.SetInt(GameManager.BestScoreKey, 900);
        settings.SetFloat(GameManager.BestRecordKey, 40f);
        settings.SetInt(GameManager.BestTotalScoreKey, 4900);
        game.LoadBestScore();
        game.AddScore(100);
        game.UpdateRecord(3f);
        Assert.False(game.HasNewRecord());
        game.SaveBestScore();
        Assert.Equal(900, settings.GetInt(GameManager.BestScoreKey));
        Assert.Equal(40f, settings.GetFloat(GameManager.BestRecordKey));
        Assert.Equal(4900, settings.GetInt(GameManager.BestTotalScoreKey));
    }

    [Fact]
    public void ThreeAreasStackEndMarkerToStartMarkerAndStayThreeAsTheyScrollAway()
    {
        using var rig = new ClimbRig();
        GameManager game = rig.Manager;
        AssertStacked(game);
        // The character begins exactly on the start marker of the lowest area, index 0.
        Assert.Equal(rig.PlayerPosition, game.AreaList![0].StatingPoint!.Transform.Position);

        // Scroll far enough that several areas pass the end point below the screen, the player out of their way.
        rig.Player.SetFreezeRigidbody(true);
        rig.Player.Transform.Position = new Vector3(50f, 0f, 0f);
        // This scrolls 200 * 0.5 = 100 units in all. The count is checked after every frame, so an
        // area that leaves must be replaced within the same frame; a gap of even one frame fails
        // here.
        for (int i = 0; i < 200; i++)
        {
            game.MoveScrollConstant(0.5f);
            rig.Frames(1);
            Assert.Equal(3, game.AreaList.Count);
        }

        // Removals are counted from the log, because a steady count of three would also hold if
        // nothing had ever been removed.
        int removals = GameFixture.Lines.Count(l => l == "AreaEndEvent");
        Assert.True(removals >= 4, $"only {removals} areas were removed");
        AssertStacked(game);
        foreach (AreaController area in game.AreaList)
        {
            Assert.True(area.GetEndPoint().Y > -12.5f, $"an area below the end point was kept: {string.Join(", ", game.AreaList.Select(a => a.GetEndPoint().Y))}");
        }
    }

    /// <summary>
    /// The pickup only sets a request, which the next AddAreaData uses up. Two pickups before that
    /// call therefore still give one jet-pack area, and the area added after it is an ordinary one.
    /// </summary>
    [Fact]
    public void AJetPackPickupMakesTheNextAreaAJetPackAreaOnceEvenWhenTakenTwice()
    {
        using var rig = new ClimbRig();
        GameManager game = rig.Manager;
        game.ActiveJetPackEvent();
        game.ActiveJetPackEvent();
        game.AddAreaData(0);
        Assert.True(game.AreaList![^1].IsJetPackMode);
        // The flight's destination must belong to the area just added, so it is compared before
        // the second AddAreaData puts another area on top.
        Assert.Equal(game.AreaList[^1].JetPackDestPoint, game.JetPackEndObject);
        Assert.False(game.JetPackObjectTrigger);
        game.AddAreaData(0);
        Assert.False(game.AreaList[^1].IsJetPackMode);
        // The list overload is used because two areas were added by hand, so the stack no longer
        // holds exactly three.
        AssertStacked(game.AreaList);
    }

    /// <summary>
    /// A stored best of 30 gets its line at height 15, fifteen body heights ahead, but not yet at
    /// 14.9. A stored best of 20 gets none at either height.
    /// </summary>
    [Theory]
    [InlineData(20f, false)]
    [InlineData(30f, true)]
    public void TheRecordLineIsPlacedOnceAtTheStoredBestWhenItComesNear(float storedBest, bool placed)
    {
        using var rig = new ClimbRig();
        GameManager game = rig.Manager;
        rig.Fixture.Runtime.Settings.SetFloat(GameManager.BestRecordKey, storedBest);
        game.LoadBestScore();
        game.Height = 14.9f;
        game.MoveScrollConstant(0.01f);
        Assert.False(game.MakeRecordLineFlag);

        game.Height = 15f;
        float bodyHeight = rig.Player.BodyHeight;
        // Taken before the scroll, because the expected line position is measured from where the
        // player stood then. With a best of 30 the line belongs (30 - 15) * bodyHeight above this.
        float playerY = rig.PlayerPosition.Y;
        game.MoveScrollConstant(0.01f);
        Assert.Equal(placed, game.MakeRecordLineFlag);
        if (!placed)
        {
            Assert.Null(game.BestLineObject);
            return;
        }

        SceneObject line = game.BestLineObject!;
        Assert.Same(game.AreaList![^1].Transform, line.Transform.Parent);
        Assert.Equal(playerY + ((storedBest - 15f) * bodyHeight), line.Transform.Position.Y, 3);
        // A further scroll closer to the record must keep the line that exists instead of making
        // another.
        game.Height = 16f;
        game.MoveScrollConstant(0.01f);
        Assert.Same(line, game.BestLineObject);
    }

    [Fact]
    public void RestartBuildsAFreshRunInPlaceAndPassesThroughTheLoadingScene()
    {
        using var rig = new ClimbRig();
        GameManager game = rig.Manager;
        Vector3 start = rig.PlayerPosition;
        // A jump up and to the right ends on a wall in the LEFT stance, so the stance, the
        // position and the first-jump flag all differ from a fresh run before the restart.
        rig.Jump(new Vector2(1f, 1f));
        Assert.True(rig.FramesUntil(() => rig.Player.CharacterDirection == CharacterDirection.LEFT));
        game.AddScore(50);
        // A copy of the list, so that the old areas can still be checked once the restart has
        // filled the stack anew.
        List<AreaController> old = [.. game.AreaList!];
        game.RestartGame();
        // The old areas are destroyed only at a frame's end, so their IsAlive cannot be checked
        // straight after RestartGame.
        rig.Frames(2);

        Assert.Equal(0f, game.Height);
        Assert.Equal(0, game.Score);
        Assert.False(game.isPause);
        Assert.Equal(3, game.AreaList!.Count);
        Assert.All(old, a => Assert.False(a.IsAlive));
        Assert.Equal(start, rig.PlayerPosition);
        Assert.Equal(CharacterDirection.STANDARD, rig.Player.CharacterDirection);
        Assert.False(rig.Player.FirstJumpFlag);
        Assert.True(game.BaseFletForm!.ActiveSelf);
        Assert.Contains(rig.Fixture.Runtime.Scenes.Loaded, s => s.Name == "loading");
    }

    /// <summary>
    /// A restart starts every run the same way, whatever the last one left under way: a knock-back held back by
    /// the barrier, a jet-pack flight with its jet-pack area still to come, old areas where the new run begins.
    /// </summary>
    [Fact]
    public void ARestartStartsTheRunAsTheFirstOneStartedWhateverTheLastRunLeftUnderWay()
    {
        using var rig = new ClimbRig();
        GameManager game = rig.Manager;
        PlayerActive player = rig.Player;
        Vector3 start = rig.PlayerPosition;
        // The long barrier time keeps the barrier up throughout the set-up, so the crash flagged
        // below is still waiting when the restart comes.
        player.BarrierTimer = 30f;
        player.ActiveBarrier();
        player.CrashInfo.NormalDirection = new Vector3(-1f, 0f, 0f);
        player.CrashInfo.CrashFlag = true;
        player.JetPackModeOn();
        rig.Frames(3);

        // A ledge of the old run where the new one puts the character: the old areas go at the frame's end.
        Hazards.HazardRig.Place(rig, "Prefabs/Stage/Parts/Ledge", start + new Vector3(0f, 0.6f, 0f));

        // Emptied so that the search for "Jump" below sees only what is logged from the restart
        // on.
        QuokkaHops.Engine.Logging.Log.Ring.Clear();
        game.RestartGame();
        // Ten frames give a leftover knock-back, flight or touch of the old ledge time to show
        // itself; checking at once would miss effects that come a few frames late.
        rig.Frames(10);

        Assert.DoesNotContain("Jump", GameFixture.Lines);
        Assert.False(player.FirstJumpFlag);
        Assert.True(game.BaseFletForm!.ActiveSelf);
        Assert.Equal(CharacterDirection.STANDARD, player.CharacterDirection);
        Assert.True(Vector3.Distance(start, rig.PlayerPosition) < 0.05f, $"the run started at {rig.PlayerPosition}, the first one at {start}");
        Assert.False(player.IsBarrier || player.IsJetPackMode);
        Assert.False(game.JetPackObjectTrigger);
        Assert.Null(game.JetPackEndObject);
        Assert.All(game.AreaList!, a => Assert.False(a.IsJetPackMode));
        Assert.False(player.PassThrough.Barrier || player.PassThrough.Flight);
    }

    /// <summary>A restart empties the stack while an old area touches the end point: it is not replaced in the new run.</summary>
    [Fact]
    public void AnAreaReachingTheEndPointAsARestartClearsTheStackIsNotReplacedTwice()
    {
        using var rig = new ClimbRig();
        GameManager game = rig.Manager;
        rig.Player.SetFreezeRigidbody(true);
        rig.Player.Transform.Position = new Vector3(50f, 0f, 0f);
        AreaController bottom = game.AreaList![0];
        float deletePoint = bottom.SceneObject.GetComponentInChildren<AreaDeletePointCollider>()!.Transform.Position.Y;
        // Moves the area down until its delete point lies exactly on the end trigger: a delete
        // point at 7.5 needs 7.5 - (-12.5) = 20. No frame is run before the restart, so the
        // contact and the clearing of the stack meet in the same frames. A replacement for the old
        // area would make the count four.
        game.MoveScrollConstant(deletePoint - AreaEndPointY);

        game.RestartGame();
        rig.Frames(3);
        Assert.Equal(3, game.AreaList.Count);
        Assert.All(game.AreaList, a => Assert.True(a.IsAlive));
    }

    [Fact]
    public void PausingHoldsTheTurningLightAndTheCloudsWhereTheyAre()
    {
        using var rig = new ClimbRig();
        GameManager game = rig.Manager;
        Transform light = game.DirectionalLight!.Transform;
        MeshView cloud = game.CloudObjectList[0];
        game.LightAngleSpeed = 30f;

        // Halfway through the clouds' fade, so every step of the turn shows in their alpha.
        light.Rotation = Quaternion.Concatenate(Rotations.FromEuler(90f, 0f, 0f), Rotations.FromEuler(-92.5f, 30f, 0f));
        rig.Jump(new Vector2(0f, 1f));
        rig.Frames(5);
        Quaternion turning = light.Rotation;
        float alpha = cloud.Material.Alpha;
        // At either end of the fade the alpha could stand still while the light turns, and
        // comparing it would prove nothing. The range makes sure that it can still move both ways.
        Assert.InRange(alpha, 0.05f, 0.95f);

        game.SetPause(true);
        rig.Frames(60);
        // Exact equality is intended: even one small step of the turn during the 60 paused frames
        // must fail.
        Assert.Equal(turning, light.Rotation);
        Assert.Equal(alpha, cloud.Material.Alpha);
        Assert.All(game.CloudObjectList, c => Assert.Equal(alpha, c.Material.Alpha));

        game.SetPause(false);
        rig.Frames(5);
        Assert.NotEqual(turning, light.Rotation);
        Assert.NotEqual(alpha, cloud.Material.Alpha);
    }

    /// <summary>
    /// Falling into the lava where it overlaps the second deadly zone enters both at once: one death routine runs,
    /// so the run ends once, and the restart leaves no second routine to end the next run.
    /// </summary>
    [Fact]
    public void EnteringBothDeadlyZonesAtOnceEndsTheRunOnceAfterTheDeathDelay()
    {
        using var rig = new ClimbRig();
        GameManager game = rig.Manager;
        PlayerActive player = rig.Player;
        player.deathDelay = 0.5f;
        var deadly = new Vector3(0f, -7.5f, 0f);
        QuokkaHops.Engine.Logging.Log.Ring.Clear();
        // The lava goes to the spot first and the player follows before any frame runs, so both
        // zones are entered in the same physics step.
        game.LavaObject!.Transform.Position = deadly;
        player.Transform.Position = deadly;
        rig.Frames(2);
        Assert.False(player.CharacterObject!.ActiveSelf);
        rig.Frames(10);
        // Twelve frames after the fall the delay of 0.5 is still running, and by the twenty-second
        // it has ended. The character is hidden long before the run is paused.
        Assert.False(game.isPause);
        rig.Frames(10);
        Assert.True(game.isPause);
        Assert.Single(GameFixture.Lines, l => l == "Pause : True");

        game.RestartGame();
        // Thirty frames are more than the death delay took above, so a second routine that
        // survived the restart would have paused the game by now. The single log line covers both
        // runs.
        rig.Frames(30);
        Assert.False(game.isPause);
        Assert.Single(GameFixture.Lines, l => l == "Pause : True");
    }

    /// <summary>Every level and kind that some stage template has gives only such templates; any other gives none.</summary>
    [Fact]
    public void ARandomAreaOfALevelAndKindIsAlwaysOneOfThatLevelAndKind()
    {
        using var rig = new ClimbRig(play: false);
        AreaDataPool pool = AreaDataPool.inst;
        // The drawn area is not used; the draw comes first because AreaList is read right after it
        // and is nullable.
        pool.GetRandomArea();
        List<AreaController> templates = [.. pool.AreaList!.Select(t => t.GetComponent<AreaController>()!)];
        int top = templates.Max(a => a.Level);
        Assert.True(templates.Select(a => a.Level).Distinct().Count() > 1, "the stage templates should span several levels");
        // Goes one past the highest level, so that at least one level without templates is asked
        // for and must give null.
        for (int level = 0; level <= top + 1; level++)
        {
            foreach (bool jetPack in new[] { false, true })
            {
                bool any = templates.Any(a => a.Level == level && a.IsJetPackMode == jetPack);
                // The pick is random, so a single draw could match by luck; twenty draws make a
                // wrong filter likely to show.
                for (int draw = 0; draw < 20; draw++)
                {
                    AreaController? picked = pool.GetRandomArea(level, jetPack)?.GetComponent<AreaController>();
                    Assert.Equal(any, picked is not null);
                    Assert.True(picked is null || (picked.Level == level && picked.IsJetPackMode == jetPack), $"level {level}, jet pack {jetPack}: got {picked?.Name}");
                }
            }
        }
    }

    /// <summary>Stacking puts the start marker on the end marker below, wherever a template keeps its root and its marker.</summary>
    [Fact]
    public void ATemplateWithItsStartMarkerAboveItsRootAndItsRootOffZeroStacksSeamless()
    {
        using var rig = new ClimbRig(play: false);
        GameManager game = rig.Manager;
        AreaDataPool pool = AreaDataPool.inst;
        pool.GetRandomArea();
        SceneObject template = pool.AreaList![0];
        AreaController area = template.GetComponent<AreaController>()!;
        area.StartPoint!.Transform.LocalPosition += new Vector3(0f, 1.5f, 0f);
        template.Transform.LocalPosition = new Vector3(0.5f, 7f, 0f);
        // With a single template left in the pool, the draw cannot pick another one than the one
        // changed above.
        pool.AreaList.Clear();
        pool.AreaList.Add(template);

        // Read before AddAreaData, since afterwards the last index means the new area.
        float end = game.AreaList![^1].GetEndPoint().Y;
        game.AddAreaData(0);
        Assert.Equal(end, game.AreaList[^1].GetStartPoint().Y, 3);
        // The template's own X offset of 0.5 must not carry over: the new area lines up with the
        // one below.
        Assert.Equal(game.AreaList[^2].Transform.Position.X, game.AreaList[^1].Transform.Position.X, 3);
    }

    /// <summary>
    /// Adds the count of three to the seam check, for stacks that only the game itself has filled.
    /// </summary>
    private static void AssertStacked(GameManager game)
    {
        Assert.Equal(3, game.AreaList!.Count);
        AssertStacked(game.AreaList);
    }

    /// <summary>
    /// Expects the areas ordered from bottom to top and compares heights only, to three decimals. A
    /// list of one or none passes, as it has no seam.
    /// </summary>
    private static void AssertStacked(List<AreaController> areas)
    {
        for (int i = 1; i < areas.Count; i++)
        {
            Assert.Equal(areas[i - 1].GetEndPoint().Y, areas[i].GetStartPoint().Y, 3);
        }
    }
}
