namespace Gearwick.Engine.Input;

/// <summary>The size of the screen (the window's drawing area) in pixels, as of the last input read.</summary>
public static class Screen
{
    public static int Width { get; private set; }
    public static int Height { get; private set; }

    /// <summary>Raised after the size changed (not for the first size reported).</summary>
    public static event Action<int, int>? Resized;

    internal static void Report(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        bool changed = Width > 0 && (width != Width || height != Height);
        Width = width;
        Height = height;
        if (changed) Resized?.Invoke(width, height);
    }

    internal static void Forget() { Width = 0; Height = 0; }
}
