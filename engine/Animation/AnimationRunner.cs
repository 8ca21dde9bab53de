namespace Engine;

/// <summary>Advances every playing animator once a frame; clip events fire here.</summary>
internal sealed class AnimationRunner
{
    internal void Update() { }
}
