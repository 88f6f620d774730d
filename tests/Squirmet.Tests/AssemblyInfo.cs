// The game keeps its settings and progress in static classes, as the game itself does;
// tests that touch them must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
