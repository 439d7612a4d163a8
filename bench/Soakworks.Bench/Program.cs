using System.Reflection;
using BenchmarkDotNet.Running;
using Soakworks.Bench;

// Every public class with [Benchmark] methods in this assembly is picked up, by BenchmarkDotNet or by the quick loop.
//   dotnet run -c Release --project bench/Soakworks.Bench -- --filter '*EngineFrame*'
//   dotnet run -c Release --project bench/Soakworks.Bench -- --quick [name filter]
if (args.Length > 0 && args[0] == "--quick")
    return QuickRunner.Run(typeof(QuickRunner).Assembly, args.Length > 1 ? args[1] : null);

BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args);
return 0;
