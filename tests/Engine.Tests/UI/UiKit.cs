using Engine;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI test scenes.</summary>
internal static class UiKit
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, bool raycaster = true)
    {
        var go = new GameObject(name, typeof(RectTransform));
        Canvas c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        if (raycaster) go.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A child rectangle placed by anchors, pivot, anchored position and size.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta)
        => RectTransform.Create(parent.transform, name, anchorMin, anchorMax, anchoredPosition, sizeDelta, pivot);

    /// <summary>A centred child of the given size at a position from the parent's centre.</summary>
    public static RectTransform Box(Component parent, string name, Vector2 position, Vector2 size)
        => Rect(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);

    public static T Add<T>(RectTransform rt) where T : Component, new() => rt.gameObject.AddComponent<T>();

    public static Image Image(Component parent, string name, Vector2 position, Vector2 size)
        => Add<Image>(Box(parent, name, position, size));

    /// <summary>Presses a key for one frame and lets it go.</summary>
    public static void PressKey(HeadlessHost host, KeyCode key)
    {
        host.Input.KeyDown(key);
        host.Step();
        host.Input.KeyUp(key);
    }

    /// <summary>The world rectangle (screen pixels under a screen canvas) of a rect transform.</summary>
    public static Rect ScreenRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return global::Engine.Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }
}
