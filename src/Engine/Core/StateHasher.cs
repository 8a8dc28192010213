using System.Numerics;

namespace QuokkaHops.Engine.Core;

/// <summary>
/// A 64-bit FNV-1a hash of values added one by one, for comparing the state of two runs frame by frame. Floats go in
/// by their bits, so the last-bit differences that grow into different runs are seen at once.
/// </summary>
public struct StateHasher
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _hash;
    private bool _started;

    public readonly ulong Value => _started ? _hash : Offset;

    public void Add(ulong value)
    {
        if (!_started)
        {
            _hash = Offset;
            _started = true;
        }

        for (int i = 0; i < 8; i++)
        {
            _hash = (_hash ^ (byte)(value >> (i * 8))) * Prime;
        }
    }

    public void Add(long value) => Add((ulong)value);

    public void Add(int value) => Add((ulong)(uint)value);

    public void Add(bool value) => Add(value ? 1UL : 0UL);

    public void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));

    public void Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value));

    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    public void Add(Quaternion value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
        Add(value.W);
    }

    public void Add(string value)
    {
        Add(value.Length);
        foreach (char c in value)
        {
            Add((int)c);
        }
    }
}
