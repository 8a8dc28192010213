using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Gameplay;

/// <summary>
/// The layer pairs the character passes through, in one place for the two that ask for them: the barrier lets
/// bullets and spikes pass, a jet-pack flight the level's solids and the bullets. A pair both ask for stays
/// ignored while either still does, so a flight ending under the barrier keeps the spikes off, and a barrier
/// running out mid-flight keeps the flight going through them.
/// </summary>
public sealed class PlayerPassThrough
{
    private bool _barrier;
    private bool _flight;

    /// <summary>The barrier is up: contacts with bullets and spikes are off.</summary>
    public bool Barrier
    {
        get => _barrier;
        set
        {
            // The barrier's object is hidden at every reset and every unload; a barrier that was never up changes nothing.
            if (_barrier == value)
            {
                return;
            }

            _barrier = value;
            Apply();
        }
    }

    /// <summary>
    /// A jet-pack flight is under way: the character's layers pass through the level's solids and the bullets
    /// (a knock-back halfway through the flight would leave it inside the walls).
    /// </summary>
    public bool Flight
    {
        get => _flight;
        set
        {
            _flight = value;
            Apply();
        }
    }

    private void Apply()
    {
        PhysicsWorld physics = PhysicsWorld.Current;
        foreach (int own in GameLayers.JetPackPassing)
        {
            bool body = own == GameLayers.Player;
            foreach (int level in GameLayers.LevelSolids)
            {
                physics.IgnoreLayerPair(own, level, _flight || (_barrier && body && level == GameLayers.Spike));
            }

            physics.IgnoreLayerPair(own, GameLayers.Bullet, _flight || (_barrier && body));
        }
    }
}
