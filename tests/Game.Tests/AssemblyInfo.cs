// The engine keeps one runtime per process (like the game itself), so tests in an assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
