namespace Gearwick.Engine.Tweening;

/// <summary>
/// Steps every running tween once a frame with the scaled frame time. It lives on a hidden object
/// that survives scene loads, made when the first tween starts. Main thread only.
/// </summary>
public sealed class TweenRunner : Behaviour
{
    static TweenRunner? _instance;
    readonly List<Tween> _tweens = new();
    readonly List<Tween> _stepping = new();

    /// <summary>Tweens not yet over.</summary>
    public static int ActiveCount => Alive(_instance) ? _instance!._tweens.Count(t => t.IsActive) : 0;

    static TweenRunner Instance
    {
        get
        {
            if (Alive(_instance)) return _instance!;
            var host = new SceneObject("[Tweens]") { Hidden = true, SurvivesSceneLoad = true };
            _instance = host.AddComponent<TweenRunner>();
            return _instance;
        }
    }

    internal static void Add(Tween tween)
    {
        var runner = Instance;
        runner._tweens.Add(tween);
    }

    internal static int Kill(EngineObject target, bool complete)
    {
        if (!Alive(_instance)) return 0;
        int killed = 0;
        foreach (var tween in _instance!._tweens.ToArray())
        {
            if (!tween.IsActive || !tween.Targets(target)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    protected internal override void OnFrame()
    {
        // A completion callback may start or kill tweens: walk a copy.
        _stepping.Clear();
        _stepping.AddRange(_tweens);
        float dt = Time.DeltaTime;
        foreach (var tween in _stepping)
        {
            try { tween.Step(dt); }
            catch (Exception e) { EngineLog.LogException(e, this); tween.Kill(); }
        }
        _tweens.RemoveAll(t => !t.IsActive);
    }
}
