namespace Engine.Raylib.Drawing;

/// <summary>One-shot camera renders in the window host: drawn by its scene renderer and read back from the GPU.</summary>
internal sealed class WindowCameraRenderer(WindowHost host) : ICameraRenderer
{
    public byte[] RenderOnce(Camera camera, RenderTexture target)
    {
        SceneRenderer? scene = null;
        foreach (var p in host.Parts)
            if (p is SceneRenderer s) { scene = s; break; }
        // no scene drawing (a host without the standard parts) or a window already closed
        if (scene is null || !RL.IsWindowReady()) return CameraRendering.ClearOnly.Instance.RenderOnce(camera, target);
        return scene.RenderOnce(host, camera, target);
    }
}
