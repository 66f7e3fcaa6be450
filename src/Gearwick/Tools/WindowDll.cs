/// <summary>An empty class that keeps the place of the desktop dialog bindings; the desktop build has none.</summary>
public sealed class WindowDll
{
}
