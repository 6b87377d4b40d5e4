using System.Numerics;

namespace ChainFall.Launch;

/// <summary>
/// A hash of poses to the bit (FNV-1a over each float's bits, position then rotation): two plays that toppled the
/// same way give the same text, and the smallest difference in how a chain fell shows.
/// </summary>
public struct PoseHash
{
    private ulong _hash = 14695981039346656037UL;

    public PoseHash() { }

    public void Add(Vector3 position, Quaternion rotation)
    {
        Add(position.X); Add(position.Y); Add(position.Z);
        Add(rotation.X); Add(rotation.Y); Add(rotation.Z); Add(rotation.W);
    }

    private void Add(float value)
    {
        _hash ^= BitConverter.SingleToUInt32Bits(value);
        _hash *= 1099511628211UL;
    }

    public override readonly string ToString() => _hash.ToString("x16");
}
