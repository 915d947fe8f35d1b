// The engine's services (clock, log, active scene) and the game's singletons are process-wide,
// so worlds are stepped one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
