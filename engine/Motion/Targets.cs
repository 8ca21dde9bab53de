namespace Engine;

/// <summary>
/// Something with a colour that tweens and clip channels can drive: renderers, materials, UI graphics, text.
/// Implemented by the component that owns the colour; alpha channels change only <see cref="Color.a"/>.
/// </summary>
public interface IColorTarget
{
    Color color { get; set; }
}

/// <summary>A rectangle with a size and an anchored position (a UI rect) that tweens can drive.</summary>
public interface IRectTarget
{
    Vector2 sizeDelta { get; set; }
    Vector2 anchoredPosition { get; set; }
}

/// <summary>A camera's lens that tweens can drive.</summary>
public interface ICameraLens
{
    float fieldOfView { get; set; }
    float orthographicSize { get; set; }
}
