namespace Engine;

/// <summary>A set of layers as bits; layer names resolve through a table of 32 names.</summary>
public struct LayerMask
{
    private static readonly string[] DefaultNames =
    {
        "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "",
        "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "",
    };

    private static string[] _names = (string[])DefaultNames.Clone();

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public readonly bool Contains(int layer) => (uint)layer < 32 && (value & (1 << layer)) != 0;

    /// <summary>The number of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (_names[i].Length > 0 && _names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < 32 ? _names[layer] : "";

    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (string n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    /// <summary>Names a layer (the game's own layers are set up at start).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        _names[layer] = name ?? "";
    }

    public const int Everything = ~0;

    [StaticReset]
    internal static void ResetStatics() => _names = (string[])DefaultNames.Clone();
}
