// The game's managers are process-wide singletons: tests run one at a time, each from a fresh world.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
