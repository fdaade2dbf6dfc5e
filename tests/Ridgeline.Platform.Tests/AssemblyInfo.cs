// The engine's clocks, random source and the game's instance fields are process-wide, as in the game itself,
// so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
