// Game singletons and the current host are static, so tests that run hosts in this process share one collection and
// never interleave; a class that plays its games apart (IsolatedGames) names a collection of its own and runs beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
