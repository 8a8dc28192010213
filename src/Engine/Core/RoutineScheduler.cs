/*
 * Holds handles in start order and polls them twice a frame, first for ordinary waits and later
 * for end-of-frame waits. Stopping only marks a handle; the sweep that ends RunFrameStage removes
 * it, so indexes stay valid while routines run.
 */
using System.Collections;

namespace QuokkaHops.Engine.Core;

/// <summary>Keeps the running routines and resumes each one once its wait is over.</summary>
public sealed class RoutineScheduler
{
    private readonly List<RoutineHandle> _routines = [];

    public int Count => _routines.Count;

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var handle = new RoutineHandle(owner, body);
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            // Disposes the body without advancing it, so the caller gets a handle that has already
            // ended.
            handle.Stop();
            return handle;
        }

        _routines.Add(handle);
        handle.Step();
        return handle;
    }

    internal void StopAll(Component owner)
    {
        foreach (RoutineHandle r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    internal void RunFrameStage()
    {
        // Routines started during the loop have already taken their first step in Start, so they
        // are left for the next frame.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            RoutineHandle r = _routines[i];
            if (r.IsReady())
            {
                r.Step();
            }
        }

        _routines.RemoveAll(static r => !r.IsRunning);
    }

    internal void RunEndOfFrameStage()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            RoutineHandle r = _routines[i];
            if (r.WaitsForEndOfFrame)
            {
                r.Step();
            }
        }
    }
}
