// Hosts set a static current host while they step, so tests that run hosts must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
