using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.Tweens;

namespace QuokkaHops.Stage;

/// <summary>
/// Moves its object back and forth between two local positions, easing in and out at both ends, forever, on game
/// time (a paused game holds it). With a reach time of 0 or less it switches itself off.
/// </summary>
public sealed class MoveIngameLiner : Component
{
    public Vector3 StartPosition;

    public Vector3 EndPosition;

    /// <summary>Seconds for one way; 0 or less means no movement.</summary>
    public float ReachTime;

    [NotStored]
    public ValueTween<Vector3>? tween;

    public void SetMoveMent(Vector3 StartPosition, Vector3 EndPosition, float ReachTime)
    {
        if (ReachTime <= 0f)
        {
            StopMoveMent();
            Enabled = false;
            return;
        }

        this.StartPosition = StartPosition;
        this.EndPosition = EndPosition;
        this.ReachTime = ReachTime;
        Enabled = true;
        StartTween();
    }

    /// <summary>Stops the movement where it is, without finishing it.</summary>
    public void StopMoveMent() => tween?.Kill(complete: false);

    /// <summary>Starts the movement again from its start.</summary>
    public void ContinueMoveMent() => tween?.Restart();

    protected override void OnFirstFrame()
    {
        if (ReachTime <= 0f)
        {
            Enabled = false;
            return;
        }

        // A movement set before the first frame (a map builder placing the object) is already running.
        if (tween is null || tween.IsKilled)
        {
            StartTween();
        }
    }

    private void StartTween()
    {
        tween?.Kill();
        tween = Transform.TweenLocalPosition(StartPosition, EndPosition, ReachTime)
            .WithEase(Ease.InOutQuad)
            .WithLoops(-1, LoopMode.Yoyo)
            .WithClock(TweenClock.Game);
    }
}
