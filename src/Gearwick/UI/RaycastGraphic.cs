using Gearwick.Engine.UI;

/// <summary>An invisible UI element that catches touches over its whole rectangle. Main thread only.</summary>
public class RaycastGraphic : EmptyGraphic
{
}
