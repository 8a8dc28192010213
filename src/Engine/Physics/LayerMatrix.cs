namespace QuokkaHops.Engine.Physics;

/// <summary>Which of the 32 × 32 layer pairs are kept apart; symmetric, all pairs meet by default.</summary>
internal sealed class LayerMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] _ignored = new uint[LayerCount];

    public bool IsIgnored(int layerA, int layerB) => (_ignored[layerA] & (1u << layerB)) != 0;

    /// <summary>Returns true when the pair changed from meeting to ignored.</summary>
    public bool Set(int layerA, int layerB, bool ignore)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        bool was = IsIgnored(layerA, layerB);
        if (ignore)
        {
            _ignored[layerA] |= 1u << layerB;
            _ignored[layerB] |= 1u << layerA;
        }
        else
        {
            _ignored[layerA] &= ~(1u << layerB);
            _ignored[layerB] &= ~(1u << layerA);
        }

        return ignore && !was;
    }

    public static void Check(int layer, string name)
    {
        if (layer is < 0 or >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(name, layer, "a layer is 0..31");
        }
    }
}
