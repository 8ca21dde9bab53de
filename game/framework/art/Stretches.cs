using Engine;

namespace Game.Art;

/// <summary>
/// Static scenery along a long course, merged a stretch at a time: each stretch of <see cref="Length"/> along the
/// course gets its own node under the root and, after <see cref="Combine"/>, one draw per material. The renderer
/// leaves out a stretch whose bounds lie outside the camera's view (behind it or past its far plane), so a level
/// that runs far ahead draws only the stretches in sight, where one merge of the whole course would draw it all.
/// </summary>
public sealed class Stretches(Transform root, float length)
{
    private readonly Dictionary<int, Transform> _nodes = new();

    public float Length { get; } = length > 0f ? length : throw new ArgumentOutOfRangeException(nameof(length));

    /// <summary>The node (at the root's origin) of the stretch holding the place <paramref name="along"/> the course.</summary>
    public Transform At(float along)
    {
        int k = (int)MathF.Floor(along / Length);
        if (!_nodes.TryGetValue(k, out Transform? node))
            _nodes[k] = node = Shapes.Node(root, "Stretch" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return node;
    }

    /// <summary>Merges each stretch's scenery (call it once, when the scenery is complete).</summary>
    public void Combine()
    {
        foreach (Transform node in _nodes.Values) StaticBatchingUtility.Combine(node.gameObject);
    }
}
