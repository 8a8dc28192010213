using System.Numerics;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Gameplay;

/// <summary>
/// Moves its object back and forth along <see cref="Travel"/> (in its parent's axes) from where it was placed,
/// easing at both ends, one round trip every <see cref="Period"/> seconds of game time. A character riding it moves
/// with it; one that rides it up into the scroll zone has that scroll counted as climbed height.
/// </summary>
public sealed class MovingWallObject : AreaObject
{
    public Vector3 Travel = new(0f, 2f, 0f);

    public float Period = 4f;

    /// <summary>Where in the round trip it starts, 0..1.</summary>
    public float Phase;

    private Vector3 _origin;
    private float _time;

    protected override void OnCreated()
    {
        _origin = Transform.LocalPosition;
        _time = Phase * Period;
    }

    protected override void OnPhysicsStep()
    {
        if (Period <= 0f)
        {
            return;
        }

        _time = (_time + Time.DeltaTime) % Period;
        float share = 0.5f - (0.5f * MathF.Cos(_time / Period * MathF.Tau));
        Transform.LocalPosition = _origin + (Travel * share);
    }
}
