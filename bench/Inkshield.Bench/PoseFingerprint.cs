namespace Inkshield.Bench;

/// <summary>
/// A hash of body poses, bit for bit (FNV-1a over the float bits): two runs that simulated exactly the
/// same thing give the same value, and the smallest difference between them changes it.
/// </summary>
internal struct PoseFingerprint
{
    private const ulong Prime = 1099511628211UL;

    private ulong _hash;

    public PoseFingerprint()
    {
        _hash = 14695981039346656037UL;
    }

    public readonly ulong Value => _hash;

    /// <summary>Adds one body: world position in metres and rotation in degrees, as the engine reports them.</summary>
    public void Add(float x, float y, float rotationDegrees)
    {
        Mix(x);
        Mix(y);
        Mix(rotationDegrees);
    }

    private void Mix(float value)
    {
        _hash = (_hash ^ (uint)BitConverter.SingleToInt32Bits(value)) * Prime;
    }
}
