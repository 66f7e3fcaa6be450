using Gearwick.Engine;

/// <summary>A video that reports when it reaches its loop point.</summary>
public interface ILoopPointSource
{
    event Action? LoopPointReached;
}

/// <summary>The splash scene's component: it asks for the scene "Update" when made, and again when its video ends.</summary>
public class TWSplash : Behaviour
{
    public const string UpdateScene = "Update";

    /// <summary>The splash video, when the scene has one.</summary>
    public Component? vp;

    protected override void OnCreated() => OnIDFARequested();

    protected override void OnStart()
    {
        if (vp is ILoopPointSource video) video.LoopPointReached += EndWithVideoPlay;
    }

    public void OnIDFARequested() => SceneManager.LoadSceneAsync(UpdateScene);

    public void EndWithVideoPlay() => SceneManager.LoadSceneAsync(UpdateScene);
}
