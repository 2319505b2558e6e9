// The game keeps process-wide state (profile, catalogue, time), so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
