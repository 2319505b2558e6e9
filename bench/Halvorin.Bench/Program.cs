using BenchmarkDotNet.Running;
using Halvorin.Bench;

if (args.Length > 0 && args[0] == "load")
    return Halvorin.Bench.Load.RoomLoad.Run(args[1..]);
if (args.Length > 0 && args[0] == Halvorin.Bench.Load.LoadClients.Command)
    return Halvorin.Bench.Load.LoadClients.Run(args[1..]);
if (args.Length > 0 && args[0] == "flood")
    return Halvorin.Bench.Load.FloodBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "smoke")
    return Halvorin.Bench.Load.DuelSmoke.Run(args[1..]);
if (args.Length > 0 && args[0] == "pairing")
    return Halvorin.Bench.Load.PairingTime.Run(args[1..]);
if (args.Length > 0 && args[0] == "--load-histogram")
    return LoadHistogram.Run(args.Skip(1).ToArray());
if (args.Length > 0 && args[0] == "goals")
    return await Goals.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "--art-compare")
    return ArtCompare.Run(args.Skip(1).ToArray());
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
