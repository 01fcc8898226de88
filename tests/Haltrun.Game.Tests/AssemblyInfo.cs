// The engine keeps one running runtime and the game keeps static app-wide state, so tests
// of this assembly run one at a time; each builds its own host.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
