using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// Keeps the touching collider pairs and turns each step's findings into begin, persist and end callbacks.
/// A pair the simulation stops finding ends; so does a pair whose collider leaves the simulation or whose layers
/// become ignored, even in the middle of the callbacks. Every pair that began gets its end, and a pair that ends
/// in the step it began still reports both. Pair records and their contact records are reused.
/// Callbacks go out in the order of the pairs' shape ids, never in the order the simulation met them: that order
/// comes from a hash set seeded per process, and a handler that keeps the last contact it heard of would otherwise
/// ride a different wall in another process.
/// </summary>
internal sealed class ContactTracker(World native)
{
    private enum PairEvent
    {
        Begin,
        Persist,
        End,
    }

    private readonly List<ColliderPair> _pairs = [];
    private readonly Stack<ColliderPair> _pool = new();
    private int _step;
    private bool _endsPending;

    public void BeginStep() => _step++;

    public void TouchTrigger(ColliderShape a, ColliderShape b)
    {
        Order(ref a, ref b);
        ColliderPair pair = Find(a, b, isTrigger: true);
        pair.SeenStep = _step;
        pair.SeenPlacements = (a.Placements, b.Placements);
    }

    /// <summary>
    /// Counts a trigger pair as overlapping again without a test when it overlapped in the last step and neither shape
    /// was placed since: the test would meet the same shapes at the same poses. False when it must be tested.
    /// </summary>
    public bool TouchUnmoved(ColliderShape a, ColliderShape b)
    {
        Order(ref a, ref b);
        if (Open(a, b) is not { } pair || pair.SeenPlacements != (a.Placements, b.Placements))
        {
            return false;
        }

        pair.SeenStep = _step;
        return true;
    }

    private static void Order(ref ColliderShape a, ref ColliderShape b)
    {
        if (b.ShapeId < a.ShapeId)
        {
            (a, b) = (b, a);
        }
    }

    /// <summary>A solid contact from collision detection; the normal points from A to B.</summary>
    public void TouchSolid(ColliderShape a, ColliderShape b, in JVector pointA, in JVector pointB, in JVector normal, float penetration)
    {
        ColliderPair pair = Find(a, b, isTrigger: false);
        pair.SeenStep = _step;
        CollisionManifold manifold = default;
        manifold.BuildManifold(a, b, pointA, pointB, normal);
        pair.ForA.SetPoints(pointA, pointB, normal, penetration, ref manifold, towardA: true);
        pair.ForB.SetPoints(pointA, pointB, normal, penetration, ref manifold, towardA: false);
    }

    /// <summary>Ends every pair of a collider that is leaving the simulation.</summary>
    public void EndPairsOf(Collider collider)
    {
        foreach (ColliderPair pair in _pairs)
        {
            if (!pair.Ended && pair.Involves(collider))
            {
                End(pair);
            }
        }
    }

    /// <summary>Ends the pairs across two layers that were just told to ignore each other.</summary>
    public void EndPairsBetween(int layerA, int layerB)
    {
        foreach (ColliderPair pair in _pairs)
        {
            if (!pair.Ended && pair.Joins(layerA, layerB))
            {
                End(pair);
            }
        }
    }

    /// <summary>Delivers what the step found, then the ends that the callbacks themselves caused.</summary>
    public void Deliver()
    {
        SortByKey();
        int count = _pairs.Count;
        for (int i = 0; i < count; i++)
        {
            ColliderPair pair = _pairs[i];
            if (pair.EndDelivered)
            {
                continue;
            }

            if (!pair.Ended && pair.SeenStep != _step)
            {
                End(pair);
            }

            if (pair.Ended)
            {
                FinishEnded(pair);
            }
            else if (!pair.Began)
            {
                pair.Began = true;
                Notify(pair, PairEvent.Begin);
            }
            else
            {
                Notify(pair, PairEvent.Persist);
            }
        }

        DeliverPendingEnds();
        Compact();
    }

    /// <summary>Delivers the ends not yet delivered, including those the delivery itself causes.</summary>
    private void DeliverPendingEnds()
    {
        while (_endsPending)
        {
            _endsPending = false;
            for (int i = 0; i < _pairs.Count; i++)
            {
                ColliderPair pair = _pairs[i];
                if (pair.Ended && !pair.EndDelivered)
                {
                    FinishEnded(pair);
                }
            }
        }
    }

    /// <summary>The pair of <paramref name="a"/> and <paramref name="b"/> (in shape id order) that has not ended, if any.</summary>
    private static ColliderPair? Open(ColliderShape a, ColliderShape b)
    {
        for (ColliderPair? pair = a.FirstPair; pair is not null; pair = pair.NextOfA)
        {
            if (ReferenceEquals(pair.ShapeB, b))
            {
                return pair;
            }
        }

        return null;
    }

    private ColliderPair Find(ColliderShape a, ColliderShape b, bool isTrigger)
    {
        if (Open(a, b) is { } pair)
        {
            return pair;
        }

        pair = _pool.Count > 0 ? _pool.Pop() : new ColliderPair();
        pair.Start(a, b, isTrigger);
        pair.NextOfA = a.FirstPair;
        a.FirstPair = pair;
        _pairs.Add(pair);
        return pair;
    }

    private void End(ColliderPair pair)
    {
        pair.Ended = true;
        Unlink(pair);
        _endsPending = true;

        // A solid pair that ends while its shapes still overlap (ignored layers, a changed layer) must stop pushing.
        if (!pair.IsTrigger && native.GetArbiter(pair.ShapeA.ShapeId, pair.ShapeB.ShapeId, out Arbiter? arbiter))
        {
            native.Remove(arbiter);
        }
    }

    private static void Unlink(ColliderPair pair)
    {
        ColliderShape a = pair.ShapeA;
        if (ReferenceEquals(a.FirstPair, pair))
        {
            a.FirstPair = pair.NextOfA;
        }
        else
        {
            ColliderPair at = a.FirstPair!;
            while (!ReferenceEquals(at.NextOfA, pair))
            {
                at = at.NextOfA!;
            }

            at.NextOfA = pair.NextOfA;
        }

        pair.NextOfA = null;
    }

    private void FinishEnded(ColliderPair pair)
    {
        pair.EndDelivered = true;
        if (!pair.Began && pair.SeenStep == _step)
        {
            pair.Began = true;
            Notify(pair, PairEvent.Begin);
        }

        if (pair.Began)
        {
            Notify(pair, PairEvent.End);
        }
    }

    /// <summary>Insertion sort: the list is sorted from the last step but for the pairs met since, so this is cheap and allocates nothing.</summary>
    private void SortByKey()
    {
        Span<ColliderPair> pairs = CollectionsMarshal.AsSpan(_pairs);
        for (int i = 1; i < pairs.Length; i++)
        {
            ColliderPair pair = pairs[i];
            if (!ComesAfter(pairs[i - 1], pair))
            {
                continue;
            }

            int j = i - 1;
            do
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            while (j >= 0 && ComesAfter(pairs[j], pair));

            pairs[j + 1] = pair;
        }
    }

    private static bool ComesAfter(ColliderPair x, ColliderPair y) =>
        x.ShapeA.ShapeId != y.ShapeA.ShapeId ? x.ShapeA.ShapeId > y.ShapeA.ShapeId : x.ShapeB.ShapeId > y.ShapeB.ShapeId;

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _pairs.Count; read++)
        {
            ColliderPair pair = _pairs[read];
            if (pair.EndDelivered)
            {
                _pool.Push(pair);
                continue;
            }

            _pairs[write++] = pair;
        }

        _pairs.RemoveRange(write, _pairs.Count - write);
    }

    private static void Notify(ColliderPair pair, PairEvent e)
    {
        NotifySide(pair.A, pair.BodyA, pair.B, pair.ForA, pair.IsTrigger, e);
        NotifySide(pair.B, pair.BodyB, pair.A, pair.ForB, pair.IsTrigger, e);
    }

    private static void NotifySide(Collider self, Rigidbody? body, Collider other, Contact contact, bool isTrigger, PairEvent e)
    {
        SceneObject own = self.SceneObject;
        NotifyObject(own, other, contact, isTrigger, e);
        if (body is not null && !ReferenceEquals(body.SceneObject, own))
        {
            NotifyObject(body.SceneObject, other, contact, isTrigger, e);
        }
    }

    private static void NotifyObject(SceneObject target, Collider other, Contact contact, bool isTrigger, PairEvent e)
    {
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            try
            {
                Raise(c, other, contact, isTrigger, e);
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name} on '{target.Name}' failed in its {(isTrigger ? "trigger" : "contact")} {e.ToString().ToLowerInvariant()} hook: {ex}");
            }
        }
    }

    private static void Raise(Component c, Collider other, Contact contact, bool isTrigger, PairEvent e)
    {
        switch (e)
        {
            case PairEvent.Begin when isTrigger:
                c.RaiseTriggerBegin(other);
                break;
            case PairEvent.Persist when isTrigger:
                c.RaiseTriggerPersist(other);
                break;
            case PairEvent.End when isTrigger:
                c.RaiseTriggerEnd(other);
                break;
            case PairEvent.Begin:
                c.RaiseContactBegin(contact);
                break;
            case PairEvent.Persist:
                c.RaiseContactPersist(contact);
                break;
            default:
                c.RaiseContactEnd(contact);
                break;
        }
    }
}
