using System.Numerics;

namespace QuokkaHops.LongRun;

/// <summary>
/// Counts runs that cannot go on: the character alive, the game running, and the character not moving for a minute
/// of game time (the attract mode never waits that long). Idle runs stand still on purpose and are not watched.
/// </summary>
internal sealed class StallWatch
{
    /// <summary>A minute of game time.</summary>
    private const int StillFrames = 1800;

    private Vector3 _last;
    private int _still;

    public int Stalls { get; private set; }

    public void Watch(AttractRun run)
    {
        if (run.Game is not { } game || game.PlayerObject is not { } player || game.isPause
            || (player.CharacterObject && !player.CharacterObject!.ActiveSelf))
        {
            _still = 0;
            return;
        }

        Vector3 at = player.Transform.Position;
        _still = Vector3.DistanceSquared(at, _last) < 1e-6f ? _still + 1 : 0;
        _last = at;
        if (_still == StillFrames)
        {
            Stalls++;
        }
    }
}
