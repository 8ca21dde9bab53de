using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Tells a software rasteriser (Mesa's llvmpipe under a virtual X server, for instance) from a GPU, so the
/// window can leave out costs that only a GPU absorbs for free, such as multisampling.
/// </summary>
internal static partial class SoftwareGl
{
    private const uint GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    /// <summary>The GL renderer's name, or "" when it cannot be asked (no libGL, no context).</summary>
    public static string RendererName()
    {
        try { return Marshal.PtrToStringUTF8(GetString(GlRenderer)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    /// <summary>
    /// Before any window: on Linux, a machine without render nodes (/dev/dri/renderD*) can only rasterise in
    /// software, so there is no point asking for multisampling and opening the window twice.
    /// </summary>
    public static bool CertainlySoftware()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);
}
