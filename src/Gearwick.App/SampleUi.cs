namespace Gearwick.App;

/// <summary>The sample's UI: a panel with a title and a button that logs its clicks.</summary>
public static class SampleUi
{
    public static void Build(AppOptions options)
    {
    }
}
