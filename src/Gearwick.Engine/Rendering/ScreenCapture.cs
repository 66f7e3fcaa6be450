namespace Gearwick.Engine.Rendering;

/// <summary>
/// Reads back what the screen shows. The texture and render-target forms read the screen as it is when
/// called (call them at the end of the frame, when the cameras and the UI have drawn); the file form
/// writes a PNG once the current frame has been drawn.
/// </summary>
public static class ScreenCapture
{
    static readonly List<string> PendingFiles = new();

    public static Texture2D CaptureScreenshotAsTexture()
    {
        int w = Math.Max(1, Input.Screen.Width), h = Math.Max(1, Input.Screen.Height);
        var texture = new Texture2D(w, h, TextureFormat.RGBA32, false, "Screenshot");
        var pixels = Graphics.Device.ReadPixels(null, 0, 0, w, h);
        texture.LoadRawTextureData(pixels);
        ByteBufferPool.Shared.Return(pixels);
        texture.Apply();
        return texture;
    }

    public static void CaptureScreenshotIntoRenderTexture(RenderTexture destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (!destination.IsAlive) return;
        destination.EnsureCreated();
        Graphics.Device.CopyScreen(destination);
    }

    /// <summary>Writes a PNG of this frame, UI included, once it has been drawn.</summary>
    public static void CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        PendingFiles.Add(Path.GetFullPath(path));
    }

    /// <summary>Writes the screen to a PNG file now (through a temporary file, so no half file is left).</summary>
    public static bool WriteScreenPng(string path)
    {
        try
        {
            var shot = CaptureScreenshotAsTexture();
            var png = shot.EncodeToPNG();
            shot.Destroy();
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string temp = full + ".tmp";
            File.WriteAllBytes(temp, png);
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("Screenshot: could not be written to " + path + ": " + e.Message);
            return false;
        }
    }

    internal static void RunPending(IRenderDevice device)
    {
        if (PendingFiles.Count == 0) return;
        var files = PendingFiles.ToArray();
        PendingFiles.Clear();
        foreach (var f in files) WriteScreenPng(f);
    }
}
