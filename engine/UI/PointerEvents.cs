namespace Engine;

/// <summary>Routes pointer presses, drags and releases to UI and 3D targets once a frame.</summary>
internal sealed class PointerEvents
{
    internal void Process() { }
}
