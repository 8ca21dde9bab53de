namespace Engine;

/// <summary>Which pairs of the 32 layers interact (all of them at first); one per physics world.</summary>
internal sealed class LayerMatrix
{
    private readonly uint[] _masks = new uint[32];

    public LayerMatrix() => Array.Fill(_masks, uint.MaxValue);

    public void SetIgnored(int a, int b, bool ignore)
    {
        Check(a, b);
        if (ignore) { _masks[a] &= ~(1u << b); _masks[b] &= ~(1u << a); }
        else { _masks[a] |= 1u << b; _masks[b] |= 1u << a; }
    }

    public bool IsIgnored(int a, int b)
    {
        Check(a, b);
        return !Interact(a, b);
    }

    /// <summary>For layers known to be 0..31 (a game object's layer).</summary>
    public bool Interact(int a, int b) => (_masks[a] & (1u << b)) != 0;

    private static void Check(int a, int b)
    {
        if ((uint)a > 31) throw new ArgumentOutOfRangeException(nameof(a), a, "layers are 0..31");
        if ((uint)b > 31) throw new ArgumentOutOfRangeException(nameof(b), b, "layers are 0..31");
    }
}
