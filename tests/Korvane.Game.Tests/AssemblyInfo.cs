// The engine keeps class-level state (scene, time, devices, store), so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
