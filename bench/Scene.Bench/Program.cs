/*
 * Passes the arguments to BenchmarkDotNet, which asks on the console when they are empty.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(QuokkaHops.Scene.Bench.SceneLoadBench).Assembly).Run(args);
