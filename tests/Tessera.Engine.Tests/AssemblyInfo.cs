// The engine keeps one world, one clock and one preference store per process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
