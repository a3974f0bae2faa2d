// The game keeps process-wide state (the current play, the save store, the scene container and the
// singletons); its tests reset it and run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
