namespace Engine;

/// <summary>The immediate-mode GUI of one world: the behaviours with an OnGUI, run once a frame before pointer events.</summary>
internal sealed class GuiSystem
{
    private readonly List<MonoBehaviour> _behaviours = new();

    internal void Add(MonoBehaviour mb)
    {
        if (!_behaviours.Contains(mb)) _behaviours.Add(mb);
    }

    internal void Remove(MonoBehaviour mb) => _behaviours.Remove(mb);

    internal void Run() { }

    internal static void ResetStatics() { }
}
