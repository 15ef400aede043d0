// The game keeps class-wide fields (singletons, counters) for the whole process, as the game does
// for a whole run; tests that start fresh runs must therefore not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
