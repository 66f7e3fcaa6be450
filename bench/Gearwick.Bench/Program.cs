using BenchmarkDotNet.Running;

namespace Gearwick.Bench;

/// <summary>
/// BenchmarkDotNet cases by default; the first argument may instead name one of the small timing
/// programs: "startup", "frames", "echo", "invokers", "effects", "patch", "soak" ("bare-window" is the start-up
/// baseline's child process, "effects-window" the effect benchmark's).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string[] rest = args.Length > 0 ? args[1..] : [];
        switch (args.FirstOrDefault())
        {
            case "startup": return Startup.StartupBench.Run(rest);
            case "bare-window": return Startup.BareWindow.Run();
            case "frames": return Frames.FrameCostBench.Run(rest);
            case "echo": return Net.EchoBench.Run(rest);
            case "invokers": return Binding.InvokerFormBench.Run(rest);
            case "effects": return Frames.EffectChainBench.Run(rest);
            case "effects-window": return Frames.EffectChainBench.RunWindow(rest);
            case "patch": return Updater.PatchBench.Run(rest);
            case "soak": return Soak.SoakBench.Run(rest);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
