namespace Engine.Raylib;

/// <summary>
/// The UI's place in a window frame. The renderer calls it at three fixed points:
/// <list type="number">
/// <item><see cref="DrawWorldCanvases"/> once per camera, after that camera's opaque and transparent passes,
/// while its view is bound: Rlgl's projection and model-view hold the camera's matrices, so geometry is
/// given in engine world coordinates (the z mirror is part of the view matrix), the depth test is on
/// and depth writes are off; draw that camera's camera-space canvases, then the world-space canvases, only
/// those whose layer is in <paramref name="camera"/>'s culling mask.</item>
/// <item><see cref="DrawScreenOverlays"/> after every camera: plain 2D over the whole window, Raylib
/// screen coordinates (pixels from the top-left; flip engine y with <c>Screen.height - y</c>), no depth test.
/// Screen-space overlay canvases, lowest sort order first.</item>
/// <item><see cref="DrawGui"/> last, in the same 2D state: the immediate-mode GUI, over everything.</item>
/// </list>
/// The window host sets <see cref="WindowHost.Ui"/>; with none set these layers are simply skipped.
/// </summary>
public interface IUiLayer
{
    void DrawWorldCanvases(Camera camera);
    void DrawScreenOverlays();
    void DrawGui();
}
