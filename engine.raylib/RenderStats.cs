namespace Engine.Raylib;

/// <summary>
/// What one frame asked of the GPU: draw calls (a mesh, an instanced group, the sky, a run of immediate-mode
/// quads with one texture, the UI's runs) and the triangles they drew. Counted while the frame is drawn;
/// <see cref="SceneRenderer.LastFrame"/> holds the last presented frame's figures.
/// </summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Triangles;
    /// <summary>Meshes drawn (instances count one each).</summary>
    public int Meshes;
    /// <summary>Cameras drawn into the window (cameras hidden by a later full-window clear are skipped).</summary>
    public int Cameras;

    internal void Count(int triangles, int meshes = 0)
    {
        DrawCalls++;
        Triangles += triangles;
        Meshes += meshes;
    }

    public override readonly string ToString() => $"{DrawCalls} draw calls, {Triangles} triangles, {Meshes} meshes, {Cameras} cameras";
}
