using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Engine.Tests.Physics;

/// <summary>
/// A headless runtime whose frames last exactly one physics step, with helpers to build floors, balls and boxes.
/// </summary>
internal sealed class PhysicsRig : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("physics-rig-").FullName;

    /// <param name="buildAhead">Build the world on the thread pool first, as the game does at boot.</param>
    public PhysicsRig(bool buildAhead = false)
    {
        Directory.CreateDirectory(AssetsFolder);
        Runtime = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(_root, "data"), AssetsFolder = AssetsFolder, Seed = 7 });
        Host = new HeadlessHost(Runtime, Time.PhysicsStep);
        if (buildAhead)
        {
            PhysicsWorld.BuildAhead(Runtime);
        }

        World = PhysicsWorld.Of(Runtime);
    }

    public string AssetsFolder => Path.Combine(_root, "Assets");

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public PhysicsWorld World { get; }

    /// <summary>Runs <paramref name="steps"/> frames, each one physics step long.</summary>
    public void Step(int steps = 1) => Host.RunFrames(steps);

    /// <summary>A static box floor whose top face lies at <paramref name="topY"/>.</summary>
    public BoxCollider Floor(float topY = 0f, string name = "floor", float width = 20f)
    {
        var floor = new SceneObject(name);
        floor.Transform.Position = new Vector3(0f, topY - 0.5f, 0f);
        BoxCollider box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 1f, width);
        return box;
    }

    /// <summary>A dynamic ball with its sphere collider on the body's own object.</summary>
    public Rigidbody Ball(Vector3 position, float radius = 0.5f, string name = "ball")
    {
        var ball = new SceneObject(name);
        ball.Transform.Position = position;
        Rigidbody body = ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = radius;
        return body;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open leaves the temporary folder behind; it does not affect the tests.
        }
    }
}
