/*
 * Schedule queues targets with their due time; RunDue moves the due ones to a second list before
 * destroying them, so anything scheduled during destruction waits for a later RunDue.
 */
namespace QuokkaHops.Engine.Core;

/// <summary>Destroys scheduled objects at the end of the frame, or once their game-time delay has run out.</summary>
public sealed class Destroyer
{
    private readonly List<(EngineObject Target, double Due)> _scheduled = [];
    private readonly List<EngineObject> _dueNow = [];

    internal void Schedule(EngineObject target, float delaySeconds)
    {
        if (delaySeconds <= 0f)
        {
            if (target.DestroyPending)
            {
                return;
            }

            target.DestroyPending = true;
            // Negative infinity is due at any clock value.
            _scheduled.Add((target, double.NegativeInfinity));
        }
        else
        {
            _scheduled.Add((target, Time.SinceStartPrecise + delaySeconds));
        }
    }

    internal void RunDue()
    {
        double now = Time.SinceStartPrecise;
        // Backward, so RemoveAt does not shift entries still to be visited; the second backward
        // loop restores scheduling order.
        for (int i = _scheduled.Count - 1; i >= 0; i--)
        {
            (EngineObject target, double due) = _scheduled[i];
            if (due <= now)
            {
                _dueNow.Add(target);
                _scheduled.RemoveAt(i);
            }
        }

        for (int i = _dueNow.Count - 1; i >= 0; i--)
        {
            SceneObject.DestroyImmediate(_dueNow[i]);
        }

        _dueNow.Clear();
    }
}
