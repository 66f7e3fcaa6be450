namespace Gearwick.Engine.Input;

/// <summary>Where <see cref="Input"/> reads the state of keys, mouse and screen once per frame.</summary>
public interface IInputSource
{
    /// <summary>Fills the snapshot (already cleared) with the state of this frame.</summary>
    void Read(InputSnapshot snapshot);
}
