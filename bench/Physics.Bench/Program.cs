/*
 * Lets BenchmarkDotNet choose from this assembly's benchmarks by the command-line arguments.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(QuokkaHops.Physics.Bench.PhysicsStepBench).Assembly).Run(args);
