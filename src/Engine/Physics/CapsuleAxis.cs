namespace QuokkaHops.Engine.Physics;

/// <summary>The object axis a capsule lies along.</summary>
public enum CapsuleAxis
{
    X,
    Y,
    Z,
}
