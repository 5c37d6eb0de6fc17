// The engine is a process-wide singleton, as the game expects; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
