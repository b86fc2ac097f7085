// The game's singletons are plain static fields, so its scenarios run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
