using System.Collections;
using Gearwick.Engine;
using Gearwick.Engine.Input;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;

/// <summary>
/// Shows a blurred picture of the screen behind a dialog: each time it is enabled it captures the
/// frame (UI included) at its end, samples it down, blurs it on the CPU with a 5 × 5 kernel and shows
/// it in its raw image; the previous picture is destroyed when replaced. Keys 0 to 3 retake or rework
/// the picture for testing. Main thread only (the capture is a task of this component).
/// </summary>
public sealed class ScreenShotBlurEffect : Behaviour
{
    public const string FileName = "screenshot.png";
    public const int KernelTotal = 273;

    /// <summary>The 5 × 5 kernel by rows; its weights sum to 273.</summary>
    public static readonly int[,] Kernel =
    {
        { 1, 4, 7, 4, 1 },
        { 4, 16, 26, 16, 4 },
        { 7, 26, 41, 26, 7 },
        { 4, 16, 26, 16, 4 },
        { 1, 4, 7, 4, 1 },
    };

    public int downSampleSize = 8;
    public int blurPass = 2;
    public RawImage? rawImage;
    public Texture2D? screenShot;

    protected override void OnCreated()
    {
        rawImage = GetComponent<RawImage>() ?? SceneObject.GetComponentInChildren<RawImage>(true);
        Hide();
    }

    protected override void OnEnabled()
    {
        Hide();
        StartTask(ScreenShotWithUI(true));
    }

    protected override void OnDestroying() => Replace(null);

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(KeyCode.Alpha0)) Retake(true);
        else if (Input.GetKeyDown(KeyCode.Alpha1)) Retake(false);
        else if (Input.GetKeyDown(KeyCode.Alpha2)) Rework(t => Replace(DownSampling(t, 4)));
        else if (Input.GetKeyDown(KeyCode.Alpha3)) Rework(ApplyGaussianBlur);
    }

    void Retake(bool process)
    {
        EngineLog.Log("@@Alpha");
        Hide();
        StartTask(ScreenShotWithUI(process));
    }

    void Rework(Action<Texture2D> change)
    {
        EngineLog.Log("@@Alpha");
        if (screenShot is not { IsAlive: true } shot) return;
        change(shot);
        if (WriteFile()) Show();
    }

    /// <summary>Waits for the end of the frame, captures the screen and shows the (processed) picture.</summary>
    public IEnumerator ScreenShotWithUI(bool process)
    {
        EngineLog.Log("@@ScreenShotWithUI");
        yield return WaitEndOfFrame.Instance;
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        var target = RenderTexture.GetTemporary(w, h, 24, RenderTextureFormat.ARGB32, RenderTextureReadWrite.sRGB);
        var previousActive = RenderTexture.Active;
        try
        {
            ScreenCapture.CaptureScreenshotIntoRenderTexture(target);
            RenderTexture.Active = target;
            // The engine reads targets bottom row first, as textures store them: the picture is upright
            // already, so it is not flipped again.
            var shot = new Texture2D(w, h, TextureFormat.RGB24, false, "ScreenShot");
            shot.ReadPixels(new Rect(0, 0, w, h), 0, 0);
            shot.Apply();
            if (process)
            {
                var small = DownSampling(shot, downSampleSize);
                shot.Destroy();
                shot = small;
                for (int i = 0; i < blurPass; i++) ApplyGaussianBlur(shot);
            }
            Replace(shot);
        }
        finally
        {
            RenderTexture.Active = previousActive;
            RenderTexture.ReleaseTemporary(target);
        }
        if (rawImage is not null) rawImage.Texture = screenShot;
        if (WriteFile()) Show();
    }

    /// <summary>One sample at the centre of each size × size block, no averaging.</summary>
    public static Texture2D DownSampling(Texture2D texture, int size)
    {
        size = Math.Max(1, size);
        int width = texture.Width, height = texture.Height;
        int w = Math.Max(1, width / size), h = Math.Max(1, height / size);
        // Only the samples are read: a copy of the whole screen's colours would be a large array per capture.
        var result = new Color[w * h];
        for (int j = 0; j < h; j++)
        {
            int y = Math.Min(size / 2 + size * j, height - 1);
            for (int i = 0; i < w; i++)
            {
                int x = Math.Min(size / 2 + size * i, width - 1);
                result[j * w + i] = texture.GetPixel(x, y);
            }
        }
        var output = new Texture2D(w, h, TextureFormat.RGB24, false, texture.Name);
        output.SetPixels(result);
        output.Apply();
        return output;
    }

    /// <summary>The 5 × 5 kernel over every pixel (edges clamped), each channel divided by 273; starts from (0, 0, 0, 1).</summary>
    public static void ApplyGaussianBlur(Texture2D texture)
    {
        int width = texture.Width, height = texture.Height;
        var source = texture.GetPixels();
        var result = new Color[source.Length];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float r = 0, g = 0, b = 0, a = 1;
                for (int dy = -2; dy <= 2; dy++)
                {
                    int sy = Math.Clamp(y + dy, 0, height - 1);
                    for (int dx = -2; dx <= 2; dx++)
                    {
                        var p = source[sy * width + Math.Clamp(x + dx, 0, width - 1)];
                        float k = Kernel[dy + 2, dx + 2];
                        r += k * p.R; g += k * p.G; b += k * p.B; a += k * p.A;
                    }
                }
                result[y * width + x] = new Color(r / KernelTotal, g / KernelTotal, b / KernelTotal, a / KernelTotal);
            }
        texture.SetPixels(result);
        texture.Apply();
    }

    public static void FlipTextureVertically(Texture2D texture)
    {
        int width = texture.Width, height = texture.Height;
        var source = texture.GetPixels();
        var result = new Color[source.Length];
        for (int y = 0; y < height; y++) Array.Copy(source, (height - 1 - y) * width, result, y * width, width);
        texture.SetPixels(result);
        texture.Apply();
    }

    // A replaced picture is destroyed, so opening dialogs again and again does not pile up textures.
    void Replace(Texture2D? next)
    {
        if (screenShot is { IsAlive: true } old && !ReferenceEquals(old, next)) old.Destroy();
        screenShot = next;
        if (rawImage is not null && next is not null) rawImage.Texture = next;
    }

    bool WriteFile()
    {
        if (screenShot is not { IsAlive: true } shot) return false;
        try
        {
            File.WriteAllBytes(FileName, shot.EncodeToPNG());
            return true;
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, this);
            return false;
        }
    }

    void Hide()
    {
        if (rawImage is not null) rawImage.Enabled = false;
    }

    void Show()
    {
        if (rawImage is not null) rawImage.Enabled = true;
    }
}
