using BenchmarkDotNet.Running;

namespace Ridgeline.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Ridgeline.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
