using BenchmarkDotNet.Running;

namespace Quillstorm.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The render benchmark needs a window and its own clock, so it runs outside BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "soak") return SoakBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
