// Game singletons and the current host are static, so tests that run hosts must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
