namespace Engine;

/// <summary>Advances every running tween once a frame (scaled or unscaled).</summary>
internal sealed class TweenRunner
{
    internal void Update() { }
}
