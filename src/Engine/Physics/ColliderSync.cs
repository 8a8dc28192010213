using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// Puts colliders into the simulation and keeps their shapes where their transforms are: on the body they move
/// with, or on a static body of their own. A collider whose body, trigger flag or usability changed is taken out
/// (ending its contacts) and put back.
/// </summary>
internal sealed class ColliderSync(World native, ContactTracker contacts)
{
    /// <summary>Placed shapes that left their boxes in the broad-phase tree, to be put back (<see cref="Refit"/>).</summary>
    private readonly List<ColliderShape> _outOfBox = [];

    /// <summary>
    /// Brings one collider up to date; <paramref name="recheckBody"/> forces a new look for its body, and
    /// <paramref name="restructured"/> (objects may have been re-parented) one for a moved collider's.
    /// </summary>
    public void Sync(Collider c, bool recheckBody, bool restructured)
    {
        Transform t = c.Transform;
        long version = t.Version;
        bool moved = version != c.SeenVersion;
        Rigidbody? body = c.Attached && !recheckBody && !(moved && restructured) ? c.Body : FindBody(t);
        if (c.Attached && (!ReferenceEquals(body, c.Body) || c.IsTrigger != c.Shape!.IsTrigger))
        {
            Detach(c);
        }

        if (!NativeMath.IsFinite(t.Position) || !NativeMath.IsFinite(t.Rotation) || !c.SyncPrimitive(Vector3.Abs(t.LossyScale), out bool resized))
        {
            ReportUnusable(c);
            if (c.Attached)
            {
                Detach(c);
            }

            c.SeenVersion = version;
            return;
        }

        c.InvalidReported = false;
        if (!c.Attached)
        {
            Attach(c, body);
        }
        else if (moved || resized)
        {
            Place(c, resized);
        }

        c.SeenVersion = version;
    }

    public void Detach(Collider c)
    {
        if (!c.Attached)
        {
            return;
        }

        contacts.EndPairsOf(c);
        if (c.StaticBody is not null)
        {
            native.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        else if (c.Body?.Native is { } nb)
        {
            nb.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
            c.Body.Colliders.Remove(c);
            c.Body.MassDirty = true;
        }

        c.Attached = false;
        c.Body = null;
        c.StaticPlaced = false;
    }

    private void Attach(Collider c, Rigidbody? body)
    {
        ColliderShape shape = c.Shape ??= new ColliderShape(c, c.Primitive);
        shape.IsTrigger = c.IsTrigger;
        c.Body = body;
        c.Attached = true;
        if (body is null)
        {
            RigidBody sb = native.CreateRigidBody();
            sb.MotionType = MotionType.Static;
            c.StaticBody = sb;
            Place(c, resized: false);
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (!shape.IsTrigger)
            {
                // The library rebuilds every active shape's bounds after each step; a static solid's change only
                // when it is placed (Refit). Two resting shapes keep no pair in the library, but a static solid
                // pairs only with bodies and triggers, which stay active.
                native.DynamicTree.DeactivateProxy(shape);
            }
        }
        else
        {
            Place(c, resized: false);
            body.Native!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Colliders.Add(c);
            body.MassDirty = true;
        }
    }

    /// <summary>Moves a static collider's body, or sets an attached collider's shape in its body's frame.</summary>
    private void Place(Collider c, bool resized)
    {
        Transform t = c.Transform;
        ColliderShape shape = c.Shape!;
        shape.Placements++;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        if (c.StaticBody is { } sb)
        {
            // A static shape sits at its body's origin, so its local placement follows from the centre and scale
            // alone (and a capsule's axis): worked out again only when one of them changed, not on every move of a
            // scrolling level.
            Quaternion axis = c.AxisRotation;
            if (!c.StaticPlaced || !NativeMath.SameBits(c.PlacedCenter, c.Center) || !NativeMath.SameBits(c.PlacedScale, scale)
                || !NativeMath.SameBits(c.PlacedAxis, axis))
            {
                SetLocal(shape, c, Vector3.Zero, Quaternion.Identity, scale);
                c.StaticPlaced = true;
                c.PlacedCenter = c.Center;
                c.PlacedScale = scale;
                c.PlacedAxis = axis;
            }

            MoveStatic(sb, shape, t.Position.ToNative(), t.Rotation.ToNative());
        }
        else
        {
            Transform bt = c.Body!.Transform;
            Quaternion toBody = Quaternion.Inverse(bt.Rotation);
            Vector3 relPos = Vector3.Transform(t.Position - bt.Position, toBody);
            Quaternion relRot = Quaternion.Concatenate(t.Rotation, toBody);
            SetLocal(shape, c, relPos, relRot, scale);
            if (resized)
            {
                c.Body.MassDirty = true;
            }
        }

        Refit(shape);
    }

    /// <summary>
    /// Puts a static body at a new pose (<see cref="DirectPose"/>), leaving its shapes' boxes in the broad-phase tree
    /// to <see cref="Refit"/>: the setters take every shape out of the tree and insert it again with its pairs, on
    /// every move, however small.
    /// </summary>
    private static void MoveStatic(RigidBody sb, ColliderShape shape, in JVector position, in JQuaternion orientation)
    {
        ref RigidBodyData data = ref sb.Data;
        if (position == data.Position && orientation == data.Orientation)
        {
            return;
        }

        shape.MovedBy(position - data.Position);
        if (sb.Shapes.Count == 0)
        {
            // Not in the tree yet: the setters cost nothing here.
            sb.Position = position;
            sb.Orientation = orientation;
            return;
        }

        DirectPose.Write(sb, position, orientation);
    }

    /// <summary>
    /// The shape's new bounds; when they left its box in the broad-phase tree, it is put back before the next step or
    /// query (<see cref="RefreshBroadPhase"/>). A box there has room around the shape, so a shape that moves a little
    /// each step is put back only now and then.
    /// </summary>
    private void Refit(ColliderShape shape)
    {
        if (shape.RigidBody is null)
        {
            return;
        }

        shape.UpdateWorldBoundingBox();
        if (!shape.OutOfBox && !native.DynamicTree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox))
        {
            shape.OutOfBox = true;
            _outOfBox.Add(shape);
        }
    }

    /// <summary>
    /// Puts the placed shapes that left their boxes back in the broad-phase tree with room around them, and finds
    /// their new pairs, so the step and ray queries see every shape where it is. One shape at a time: the library's
    /// whole-tree update (which every step ends with) would also rebuild every active shape's bounds and look at each
    /// of them, for the one or two shapes of a scrolling level that leave their boxes in a step.
    /// </summary>
    public void RefreshBroadPhase()
    {
        if (_outOfBox.Count == 0)
        {
            return;
        }

        DynamicTree tree = native.DynamicTree;
        foreach (ColliderShape shape in _outOfBox)
        {
            shape.OutOfBox = false;

            // Unless it left the simulation meanwhile.
            if (shape.RigidBody is not null)
            {
                shape.PutBack(tree);
            }
        }

        _outOfBox.Clear();
    }

    private static void SetLocal(ColliderShape shape, Collider c, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        Vector3 offset = relPos + Vector3.Transform(c.Center * scale, relRot);
        Quaternion rotation = Quaternion.Concatenate(c.AxisRotation, relRot);
        shape.Place(offset.ToNative(), JMatrix.CreateFromQuaternion(rotation.ToNative()));
    }

    /// <summary>The nearest enabled body on the collider's object or a parent; null makes the collider static.</summary>
    private static Rigidbody? FindBody(Transform t)
    {
        for (Transform? at = t; at is not null; at = at.Parent)
        {
            if (at.SceneObject.GetComponent<Rigidbody>() is { IsActiveAndEnabled: true } body)
            {
                return body;
            }
        }

        return null;
    }

    private static void ReportUnusable(Collider c)
    {
        if (!c.InvalidReported)
        {
            c.InvalidReported = true;
            Log.Error($"physics: {c.GetType().Name} on '{c.SceneObject.Name}' has no usable size or place (size zero, negative or not finite at scale {c.Transform.LossyScale}, or position {c.Transform.Position} not finite); it stays out of the simulation until fixed");
        }
    }
}
