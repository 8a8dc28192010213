/*
 * Climbs from the start area to the first stage area by real jumps and then checks the height and
 * score counted on the way. Each round builds a ReachModel from the areas' present places, takes
 * its highest-landing aim, jumps and waits for the landing; the model must be rebuilt because the
 * areas scroll between jumps.
 */
using System.Numerics;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Gameplay;

/// <summary>A climb played as a person plays it: aim, release, wait for the landing, again.</summary>
public sealed class ScriptedClimbTests
{
    [Fact]
    public void WallJumpsCarryTheCharacterFromTheStartAreaOntoTheFirstStageAreaWithTheHeightCounted()
    {
        using var rig = new ClimbRig();
        GameManager game = rig.Manager;
        AreaController start = game.AreaList![0];
        AreaController stage = game.AreaList[1];
        float startAreaY = start.Transform.Position.Y;
        float startY = rig.PlayerPosition.Y;

        int jumps = 0;
        while (!(rig.Player.ParentObject && rig.Player.ParentObject!.Transform.IsChildOf(stage.Transform)))
        {
            Assert.True(jumps++ < 30, "too many jumps to reach the first stage area");

            // Aim as a careful player would: the jump that lands highest, judged on the areas where they are now.
            var model = new ReachModel(start.SceneObject, stage.SceneObject);
            var here = new ReachModel.Spot(rig.Player.CharacterDirection, rig.PlayerPosition.X, rig.PlayerPosition.Y);
            (float angle, _) = model.BestJump(here) ?? throw new InvalidOperationException($"no way on from {here}");
            float r = angle * QuokkaHops.Engine.Core.Rotations.Deg2Rad;
            rig.Jump(new Vector2(MathF.Cos(r), MathF.Sin(r)));
            // The stance changes only once the jump is under way; without this frame the wait
            // could end at once on the old stance.
            rig.Frames(1);
            Assert.True(rig.FramesUntil(() => rig.Player.CharacterDirection != CharacterDirection.AIRIAL || !rig.Player.CharacterObject!.ActiveSelf, 200), "the character never landed");
            Assert.True(rig.Player.CharacterObject!.ActiveSelf, "the character died on the way");
        }

        // The areas scroll down during the climb, so the player's own rise is only part of it.
        // Risen 3 while the start area sank 2 makes 5.
        float climbed = (rig.PlayerPosition.Y - startY) + (startAreaY - start.Transform.Position.Y);
        float counted = game.Height * rig.Player.BodyHeight;
        Assert.True(counted >= climbed - 0.05f, $"climbed {climbed} but counted only {counted}");
        Assert.True(counted <= climbed * 1.5f, $"climbed {climbed} but counted {counted}");
        Assert.Equal(game.Height, game.BestHeight);
        Assert.Equal(0, game.Score);
        // The cast comes before the multiplication: height 4.7 gives 400.
        Assert.Equal((int)game.Height * 100, game.CurrentFinalScore);
        Assert.Equal(game.CurrentFinalScore, game.BestFinalScore);
    }
}
