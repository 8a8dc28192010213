/*
 * Lets the command line choose which of this assembly's benchmarks BenchmarkDotNet runs.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(QuokkaHops.Audio.Bench.MixBench).Assembly).Run(args);
