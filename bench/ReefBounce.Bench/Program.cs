using BenchmarkDotNet.Running;

namespace ReefBounce.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/ReefBounce.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
