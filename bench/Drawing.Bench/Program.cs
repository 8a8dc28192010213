/*
 * Lets the command line choose which of this assembly's benchmarks BenchmarkDotNet runs.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(QuokkaHops.Drawing.Bench.UiFrameBench).Assembly).Run(args);
