/*
 * Tries the quick allocation runs first, then hands the arguments to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Cobbleway.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (AllocationCheck.TryRun(args)) return;
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
