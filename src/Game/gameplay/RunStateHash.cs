using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Gameplay;

/// <summary>
/// A hash of what a run's outcome depends on, taken after every frame: the frame, the random numbers drawn so far,
/// the player's pose, velocity and stance, height, score, the lava and the live areas. Two runs with the same seed
/// and inputs give the same hash in every frame; the first frame whose hashes differ is where they part.
/// </summary>
public sealed class RunStateHash : IFrameSystem
{
    private readonly Action<int, ulong> _sink;
    private GameManager? _game;

    private RunStateHash(Action<int, ulong> sink) => _sink = sink;

    /// <summary>Hands each frame's number and hash to <paramref name="sink"/> at the end of the frame.</summary>
    public static void Install(Runtime runtime, Action<int, ulong> sink) =>
        runtime.AddSystem(FrameStage.AfterFrame, new RunStateHash(sink));

    /// <summary>Writes "frame hash" lines (the hash in hex) to <paramref name="path"/>; the file is closed as the app quits.</summary>
    public static void InstallFile(Runtime runtime, string path)
    {
        var writer = new StreamWriter(path, append: false);
        Install(runtime, (frame, hash) =>
        {
            writer.Write(frame);
            writer.Write(' ');
            writer.WriteLine(hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
        });
        runtime.Quitting += writer.Dispose;
    }

    void IFrameSystem.Run(Runtime runtime) => _sink(runtime.Clock.FrameCount, Compute(runtime));

    private ulong Compute(Runtime runtime)
    {
        var h = new StateHasher();
        h.Add(runtime.Clock.FrameCount);
        h.Add(runtime.Random.Draws);
        if (!_game)
        {
            _game = runtime.Scenes.FindFirst<GameManager>();
        }

        if (_game is not { } game)
        {
            return h.Value;
        }

        h.Add(game.Height);
        h.Add(game.Score);
        h.Add(game.isPause);
        h.Add(game.LavaSpeed);
        if (game.LavaObject is { } lava && lava)
        {
            h.Add(lava.Transform.Position);
        }

        if (game.PlayerObject is { } player && player)
        {
            h.Add(player.Transform.Position);
            h.Add(player.Transform.Rotation);
            h.Add((int)player.CharacterDirection);
            if (player.PlayerRigidbody is Rigidbody body && body)
            {
                h.Add(body.Velocity);
            }
        }

        if (game.AreaList is { } areas)
        {
            h.Add(areas.Count);
            foreach (AreaController area in areas)
            {
                if (area)
                {
                    h.Add(area.SceneObject.Name);
                    h.Add(area.Transform.Position);
                }
            }
        }

        return h.Value;
    }
}
