// Strategy benchmarks.
//   dotnet run -c Release --project bench/Tessera.Bench -- deals --boards 20000 --seed 1
//       a corpus of boards from simulated play plus crafted hard boards; every registered strategy
//       (its own search) and every full chain (with fallbacks, as the scheduler runs it) on each.
//   dotnet run -c Release --project bench/Tessera.Bench -- micro [BenchmarkDotNet options]
//       micro-benchmarks of the fit scan, the clear count and the best-fit search.
using BenchmarkDotNet.Running;
using Tessera.Bench;

if (args.Length > 0 && args[0] == "deals")
    return DealCorpus.Run(args[1..]);
if (args.Length > 0 && args[0] == "micro")
{
    BenchmarkSwitcher.FromAssembly(typeof(MaskBenchmarks).Assembly).Run(args[1..]);
    return 0;
}
Console.Error.WriteLine("usage: Tessera.Bench deals [--boards N] [--seed S] | micro [BenchmarkDotNet options]");
return 2;
