using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Physics.Bench;

/// <summary>Counts the callbacks its object hears, to show the measured steps deliver contacts and triggers.</summary>
internal sealed class ContactCounter : Component
{
    public int Contacts;

    public int Triggers;

    public int Ends;

    protected override void OnContactBegin(Contact contact) => Contacts++;

    protected override void OnContactPersist(Contact contact) => Contacts++;

    protected override void OnContactEnd(Contact contact) => Ends++;

    protected override void OnTriggerBegin(Collider other) => Triggers++;

    protected override void OnTriggerPersist(Collider other) => Triggers++;

    protected override void OnTriggerEnd(Collider other) => Ends++;
}
