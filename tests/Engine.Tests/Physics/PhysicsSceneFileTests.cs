/*
 * Checks that physics components get their settings by the two ways other than code that sets them
 * one by one: a JSON scene loaded by name, and copies made from a dormant template. Both tests
 * step the rig afterwards and judge by movement and events as well as by the values read back.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Engine.Tests.Physics;

[Collection("Runtime")]
public sealed class PhysicsSceneFileTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Bodies_and_colliders_take_their_settings_from_a_scene_file()
    {
        string scenes = Path.Combine(_rig.AssetsFolder, "Scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "shaft.json"), """
            { "objects": [
              { "name": "floor", "position": [0, -0.5, 0], "layer": 8, "components": [
                { "type": "BoxCollider", "fields": { "Size": [20, 1, 20] } } ] },
              { "name": "zone", "position": [0, 3, 0], "components": [
                { "type": "SphereCollider", "fields": { "IsTrigger": true, "Radius": 1 } } ] },
              { "name": "player", "position": [0, 5, 0], "layer": 10, "components": [
                { "type": "Rigidbody", "fields": { "Mass": 2, "Locks": "PositionZ, Rotation" } },
                { "type": "CapsuleCollider", "fields": { "Radius": 0.25, "Height": 1.5, "Center": [0, 0.75, 0] } } ] }
            ] }
            """);

        _rig.Runtime.Scenes.LoadNow("shaft");
        Rigidbody player = _rig.Runtime.Scenes.FindFirst<Rigidbody>()!;
        // Found by type, which works because the zone holds the scene's only sphere. The log is
        // added before the first step, so it can't miss the begin.
        var zoneLog = _rig.Runtime.Scenes.FindFirst<SphereCollider>()!.SceneObject.AddComponent<ContactLog>();
        _rig.Step(150);

        Assert.Equal(2f, player.Mass);
        // The file gives the flags as one string of names with a comma, which must come out as
        // both bits combined.
        Assert.Equal(BodyLocks.PositionZ | BodyLocks.Rotation, player.Locks);
        // The capsule's centre is 0.75 above the object and half its height is 0.75, so its lowest
        // point is the object's origin, which comes to rest on the floor's top at y = 0.
        Assert.Equal(new Vector3(0f, 0f, 0f), player.Transform.Position, new Near(0.02f));
        Assert.Equal(["trigger begin", "trigger persist", "trigger end"], zoneLog.Kinds.Distinct());
    }

    [Fact]
    public void Copies_of_a_template_each_get_a_body_of_their_own_with_the_templates_settings()
    {
        _rig.Floor();
        SceneObject template = SceneObject.CreateDormant("bullet");
        Rigidbody templateBody = template.AddComponent<Rigidbody>();
        templateBody.UseGravity = false;
        templateBody.IsKinematic = true;
        template.AddComponent<SphereCollider>().Radius = 0.1f;

        SceneObject first = SceneObject.Instantiate(template, new Vector3(-2f, 1f, 0f), Quaternion.Identity);
        SceneObject second = SceneObject.Instantiate(template, new Vector3(2f, 1f, 0f), Quaternion.Identity);
        first.GetComponent<Rigidbody>()!.Velocity = new Vector3(1f, 0f, 0f);
        _rig.Step(50);

        // One unit a second over 50 steps of 0.02 s moves the first copy from -2 to -1, with no
        // gravity as in the template.
        Assert.Equal(-1f, first.Transform.Position.X, 3);
        Assert.Equal(new Vector3(2f, 1f, 0f), second.Transform.Position);
        Assert.Same(first.GetComponent<Rigidbody>(), first.GetComponent<SphereCollider>()!.AttachedBody);
        // The template stays dormant, so its own collider must not have been joined to a body by
        // the copying or the stepping.
        Assert.Null(template.GetComponent<SphereCollider>()!.AttachedBody);
    }
}
