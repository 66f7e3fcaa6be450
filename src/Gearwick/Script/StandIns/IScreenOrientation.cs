namespace Gearwick.Script.StandIns;

/// <summary>The screen orientation in the engine's numbering (1 portrait, 2 upside down, 3 landscape left, 4 landscape right).</summary>
public interface IScreenOrientation
{
    int Orientation { get; set; }
}

/// <summary>A desktop window does not rotate: the requested orientation is only kept, for scripts and tests to read.</summary>
public sealed class DesktopScreenOrientation : IScreenOrientation
{
    public int Orientation { get; set; } = 3;
}
