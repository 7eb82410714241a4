using BenchmarkDotNet.Running;

namespace Nonogram.Benchmarks;

public static class Program
{
    /// <summary>Runs the benchmarks chosen on the command line (for example --filter '*Frame*').</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
