// One runtime per process at a time: the game's statics (hub, singletons) belong to it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
