// The engine keeps one running runtime and raylib one window, so tests of this assembly run one
// at a time; each builds its own host.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
