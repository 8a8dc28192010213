/*
 * Checks the aim arc against its own stepping rule and against the jump the character really
 * makes, then covers the reflecting ray trace and the guide particle that a trigger turns. Each
 * test builds and disposes its own ClimbRig, so the class itself carries no state from one test to
 * the next. The flight tests aim with TouchDownEvent, copy PositionList, launch with TouchUpEvent
 * and then advance time through rig.Frames. Frame length and frame count together decide which arc
 * point a position is compared with.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Game.Tests.Gameplay;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Hazards;

/// <summary>The aim arc on the real player, the reflection trace and the guide particles.</summary>
public sealed class AimGuideTests
{
    [Fact]
    public void AStraightUpAimRisesByTheJumpsFallingStepsAndDrawsTheFirstTenPoints()
    {
        using var rig = new ClimbRig();
        GuideLineController guide = rig.Player.GuideLine!;
        guide.SetLine(Vector3.UnitY, 400f);
        List<Vector3> points = guide.PositionList!;
        Assert.Equal(11, points.Count);
        Assert.Equal(rig.PlayerPosition, points[0]);
        // Power over PowerPerSpeed is the launch speed, and a tenth of it is the rise in the first
        // tenth of a second, about 0.727.
        float first = 400f / GuideLineController.PowerPerSpeed / 10f;
        // Each step loses 9.81 · 0.1 · 0.1 = 0.0981 of rise to gravity: 0.727, then 0.629, then
        // 0.531.
        Assert.Equal([0.727f, 0.629f, 0.531f], [.. Enumerable.Range(0, 3).Select(i => MathF.Round(points[i + 1].Y - points[i].Y, 3))]);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(first - (0.0981f * i), points[i + 1].Y - points[i].Y, 4);
            Assert.Equal(points[0].X, points[i + 1].X);
        }

        LineView line = guide.LineRenderer!;
        // The list holds eleven points, start included, but the line draws ten, so the last
        // computed point stays off screen.
        Assert.Equal(10, line.PointCount);
        for (int i = 0; i < line.PointCount; i++)
        {
            Assert.Equal(points[i], line.GetPoint(i));
        }
    }

    [Fact]
    public void TheArcShowsWhileAimingFollowsTheCharacterAndGoesWithTheJump()
    {
        using var rig = new ClimbRig();
        GuideLineController guide = rig.Player.GuideLine!;
        Assert.False(guide.SceneObject.ActiveSelf);

        rig.Player.TouchDownEvent(new Vector2(0.6f, 0.8f));
        Assert.True(guide.SceneObject.ActiveSelf);
        // The aim (0.6, 0.8) already has length 1, so the first segment is that direction times
        // one tenth of the launch speed.
        HazardRig.AssertClose(new Vector3(0.6f, 0.8f, 0f) * (400f / GuideLineController.PowerPerSpeed / 10f), guide.PositionList![1] - guide.PositionList[0]);

        // Freezing the body keeps physics from moving the character, so the new position comes
        // from the shift below alone and the arc's start can be compared exactly.
        rig.Player.SetFreezeRigidbody(true);
        rig.Player.Transform.Position += new Vector3(0.5f, 0.5f, 0f);
        rig.Player.ChangeTransFormParent(rig.Player.ParentObject);
        rig.Frames(2);
        Assert.Equal(rig.PlayerPosition, guide.PositionList[0]);

        rig.Player.TouchUpEvent();
        Assert.False(guide.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheArcIsTheFlightTheJumpTakes()
    {
        using var rig = new ClimbRig();
        // At 0.02 s a frame, the 15 frames below make 0.3 s, which is three arc steps of 0.1 s and
        // so matches arc[3].
        rig.Fixture.Host.FrameSeconds = 0.02;
        Vector2 aim = Vector2.Normalize(new Vector2(0.1f, 1f));
        rig.Player.TouchDownEvent(aim);
        // The copy keeps the prediction as it stood at launch, whatever the guide does with its
        // own list afterwards.
        List<Vector3> arc = [.. rig.Player.GuideLine!.PositionList!];
        rig.Player.TouchUpEvent();
        rig.Frames(15);

        // 0.3 s into the flight the character is where the arc's third point put it, give or take one step.
        Assert.True(Vector3.Distance(arc[3], rig.PlayerPosition) < 0.2f, $"arc {arc[3]}, character {rig.PlayerPosition}");
    }

    /// <summary>
    /// The arc is a coarse prediction: it steps a tenth of a second with the speed from before each step, so it runs
    /// ahead of the true parabola by g·t·0.1/2, and the physics, stepping a fiftieth with the speed from after each
    /// step, falls behind it by g·t·0.02/2. At every drawn point the flight is where the arc says, less that lead.
    /// </summary>
    [Fact]
    public void AtEveryDrawnPointTheFlightTrailsTheArcByTheLeadOfItsSteps()
    {
        using var rig = new ClimbRig();
        rig.Fixture.Host.FrameSeconds = Time.PhysicsStep;
        GuideLineController guide = rig.Player.GuideLine!;
        rig.Player.TouchDownEvent(Vector2.Normalize(new Vector2(0.15f, 1f)));
        List<Vector3> arc = [.. guide.PositionList!];
        rig.Player.TouchUpEvent();

        float gravity = MathF.Abs(PhysicsWorld.Current.Gravity.Y);
        float arcStep = 1f / guide.VectexCount;
        // Rounding matters because 0.1 / 0.02 in floats may land just under 5, and a bare cast
        // would cut that to 4 and shift each comparison.
        int framesPerPoint = (int)MathF.Round(arcStep / Time.PhysicsStep);
        for (int k = 1; k < guide.LineRenderer!.PointCount; k++)
        {
            rig.Frames(framesPerPoint);
            // A landing or wall grab would end the free flight, and the lead formula holds for
            // free flight alone.
            Assert.Equal(CharacterDirection.AIRIAL, rig.Player.CharacterDirection);
            float t = k * arcStep;
            // Both leads add up because the arc errs upwards and the physics downwards. At k = 1
            // with gravity 9.81 this gives 9.81 · 0.1 · 0.12 / 2, about 0.059, and at k = 9 about
            // 0.53.
            float lead = gravity * t * (arcStep + Time.PhysicsStep) / 2f;
            Vector3 at = rig.PlayerPosition;
            Assert.True(MathF.Abs(arc[k].X - at.X) < 0.01f, $"point {k}: arc x {arc[k].X}, flight x {at.X}");
            Assert.True(MathF.Abs(arc[k].Y - at.Y - lead) < 0.02f, $"point {k}: arc y {arc[k].Y}, flight y {at.Y}, expected lead {lead}");
        }
    }

    [Fact]
    public void AReflectionTraceBouncesBetweenTheShaftWallsAndStopsAtItsBound()
    {
        using var rig = new ClimbRig();
        var tracer = new SceneObject("Tracer").AddComponent<ReflectRay>();
        Vector3 from = rig.PlayerPosition + new Vector3(0f, 0.8f, 0f);
        // The slight upward tilt makes the ray climb as it crosses, so a vertical wall should flip
        // X and leave Y alone, which the checks below confirm.
        tracer.DrawRay(new QuokkaHops.Gameplay.Ray(from, Vector3.Normalize(new Vector3(1f, 0.05f, 0f))));
        List<QuokkaHops.Gameplay.Ray> rays = tracer.RayLists!;
        Assert.True(rays.Count >= 3, $"{rays.Count} rays");
        Assert.True(rays[1].Direction.X < 0f && rays[2].Direction.X > 0f);
        Assert.Equal(rays[1].Direction.Y, rays[0].Direction.Y, 4);
        Assert.Equal(2, tracer.ReflectedColliderList!.Count);
        Assert.NotSame(tracer.ReflectedColliderList[0], tracer.ReflectedColliderList[1]);

        // Straight across, the walls would bounce it forever.
        tracer.DrawRay(new QuokkaHops.Gameplay.Ray(from, Vector3.UnitX));
        // The lower bound shows that the level ray still bounces, the upper one that the trace
        // ends by itself instead of looping.
        Assert.InRange(tracer.RayLists!.Count, 3, 64);
    }

    [Fact]
    public void AGuideParticleFlyingIntoATriggerIsSteeredAlongX()
    {
        using var rig = new ClimbRig();
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0f, 40f, 0f);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Centred at y = 40 and 0.5 high, the zone starts at 39.75, so a particle leaving y = 39
        // at speed 3 reaches it after 0.25 s.
        box.Size = new Vector3(2f, 0.5f, 2f);

        var emitter = new SceneObject("Guide");
        emitter.Transform.Position = new Vector3(0f, 39f, 0f);
        ParticleEffect particles = emitter.AddComponent<ParticleEffect>();
        // No steady emission and a burst of one leave a single particle, so Particles[0] below is
        // certain to be the one that met the zone.
        particles.EmissionRate = 0f;
        particles.Burst = 1;
        particles.SpreadAngle = 0f;
        particles.StartSpeed = new FloatRange(3f);
        particles.StartLifetime = new FloatRange(5f);
        particles.GravityScale = 0f;
        emitter.AddComponent<GuideEffectCollision>();
        particles.Play();
        rig.Frames(15);
        Assert.Equal(new Vector3(1f, 0f, 0f), particles.Particles[0].Velocity);
    }
}
