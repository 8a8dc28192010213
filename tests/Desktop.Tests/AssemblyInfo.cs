// One window, one sound device and one runtime per process: the window tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
