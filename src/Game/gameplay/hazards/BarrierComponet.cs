using System.Collections;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Gameplay;

/// <summary>
/// The player's barrier: for a while the shield shows, bullets and spikes pass through the character, and the
/// player holds back knock-backs. A second pickup while it is up starts the full time again.
/// </summary>
public sealed class BarrierComponet : Component
{
    public PlayerActive? PlayerInstance;

    /// <summary>The visible shield.</summary>
    public SceneObject? BarrierObject;

    /// <summary>The running barrier routine.</summary>
    [NotStored]
    public RoutineHandle? BarrierActive;

    /// <summary>Raises the barrier for <paramref name="BarrierTime"/> seconds of game time.</summary>
    public void ActiveBarrier(float BarrierTime)
    {
        StopRoutine(BarrierActive);

        // A run's reset hides the barrier's own object; a new barrier brings it back.
        SceneObject.SetActive(true);
        BarrierObject?.SetActive(true);
        BarrierActive = StartRoutine(Barrier(BarrierTime));
    }

    /// <summary>
    /// Hiding the barrier's object stops its routine midway (a run's reset does): the character must not stay
    /// untouchable by bullets and spikes into the next run.
    /// </summary>
    protected override void OnDisabled() => SwitchLayers(false);

    private IEnumerator Barrier(float seconds)
    {
        SwitchLayers(true);
        PlayerInstance?.SetActiveBarrier(true);
        yield return new WaitSeconds(seconds);
        PlayerInstance?.SetActiveBarrier(false);
        BarrierObject?.SetActive(false);
        SwitchLayers(false);
    }

    /// <summary>The player owns the layer pairs, which a jet-pack flight may need at the same time.</summary>
    private void SwitchLayers(bool shielded)
    {
        if (PlayerInstance)
        {
            PlayerInstance!.PassThrough.Barrier = shielded;
        }
    }
}
