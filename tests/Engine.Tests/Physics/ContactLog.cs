/*
 * Turns each contact and trigger hook into an Entry stamped with the current frame, so that tests
 * can check the order, number and timing of events. The hooks go through one of the two Record
 * overloads to Add, which stores the entry and then calls OnEntry. Entries is never cleared here,
 * so counts cover the component's whole life.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Engine.Tests.Physics;

/// <summary>Records the contact and trigger hooks its object receives, and any that arrive after it was destroyed.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<Entry> Entries = [];

    /// <summary>Runs inside the hook, after the entry was recorded.</summary>
    public Action<Entry>? OnEntry;

    public bool Destroyed;

    public int CallsAfterDestroyed;

    /// <summary>
    /// For trigger events Own is null and the normal, point and point count are zero, because those
    /// hooks receive only the other collider.
    /// </summary>
    public readonly record struct Entry(string Kind, Collider Other, Collider? Own, Vector3 Normal, Vector3 Point, int PointCount, int Frame);

    public IEnumerable<string> Kinds => Entries.Select(e => e.Kind);

    public int Count(string kind) => Entries.Count(e => e.Kind == kind);

    protected override void OnContactBegin(Contact contact) => Record("begin", contact);

    protected override void OnContactPersist(Contact contact) => Record("persist", contact);

    protected override void OnContactEnd(Contact contact) => Record("end", contact);

    protected override void OnTriggerBegin(Collider other) => Record("trigger begin", other);

    protected override void OnTriggerPersist(Collider other) => Record("trigger persist", other);

    protected override void OnTriggerEnd(Collider other) => Record("trigger end", other);

    protected override void OnDestroyed() => Destroyed = true;

    private void Record(string kind, Contact c) =>
        Add(new Entry(kind, c.Other, c.Collider, c.Normal, c.Point, c.PointCount, Time.FrameCount));

    private void Record(string kind, Collider other) =>
        Add(new Entry(kind, other, null, Vector3.Zero, Vector3.Zero, 0, Time.FrameCount));

    private void Add(Entry e)
    {
        // A late call is counted and still recorded, so it also shows up in Entries.
        if (Destroyed)
        {
            CallsAfterDestroyed++;
        }

        Entries.Add(e);
        OnEntry?.Invoke(e);
    }
}
