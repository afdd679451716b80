// The game's singletons and event hub are static, as in the running game: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
