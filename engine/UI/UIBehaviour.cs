namespace Engine;

/// <summary>Base of the UI components: they live on objects with a <see cref="RectTransform"/> and hear about its changes.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class UIBehaviour : MonoBehaviour
{
    /// <summary>The object's rect transform (a UI component's object always has one).</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>True while the component is enabled on an active object.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>The object's rectangle changed size or shape.</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }

    /// <summary>The object was moved under another parent.</summary>
    protected internal virtual void OnTransformParentChanged() { }

    /// <summary>A child was added, removed, reordered or switched on or off.</summary>
    protected internal virtual void OnTransformChildrenChanged() { }

    /// <summary>Stores <paramref name="value"/> in <paramref name="field"/>; true when that changed it.</summary>
    protected static bool Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        return true;
    }
}

/// <summary>Padding of a layout group or a GUI style, in pixels.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;

    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public int horizontal => left + right;
    public int vertical => top + bottom;

    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}
