using BenchmarkDotNet.Attributes;
using Gearwick.Engine;
using ScenePool = GameApp.Pool.Pool;

namespace Gearwick.Bench.Scene;

/// <summary>
/// What the frame timer and the named pools allocate: a headless frame in which all 100 timer slots
/// fire (against the same frame without timers), and a fetch plus recycle of a pooled copy. Both are
/// meant to allocate nothing once set up. Run: dotnet run -c Release --project bench/Gearwick.Bench --
/// --filter *SceneAllocation* --job short.
/// </summary>
[MemoryDiagnoser]
public class SceneAllocationBenchmarks
{
    GameApp.Pool.ObjectPool? _pool;
    Transform? _user;
    int _fired;

    [GlobalSetup(Target = nameof(FrameWithoutTimers))]
    public void SetUpEmpty() => GameLoop.Reset();

    [GlobalSetup(Target = nameof(FrameWithAllTimersFiring))]
    public void SetUpTimers()
    {
        GameLoop.Reset();
        new SceneObject("timer").AddComponent<GameApp.Util.Timer>();
        Action fire = () => _fired++;
        for (int i = 0; i < GameApp.Util.Timer.Capacity; i++) GameApp.Util.Timer.Add(0f, fire, 0);
    }

    [GlobalSetup(Target = nameof(FetchAndRecycle))]
    public void SetUpPool()
    {
        GameLoop.Reset();
        _pool = ScenePool.Create("bench", new SceneObject("template"), 1);
        _user = new SceneObject("user").Transform;
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutTimers() => GameLoop.Step(0.016f);

    [Benchmark]
    public void FrameWithAllTimersFiring() => GameLoop.Step(0.016f);

    [Benchmark]
    public void FetchAndRecycle()
    {
        var copy = _pool!.Fetch()!;
        copy.Transform.SetParent(_user, false);
        _pool.Recycle(copy);
    }
}
