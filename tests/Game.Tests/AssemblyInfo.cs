// Game code keeps class-wide state (the dispatcher registry, score, pool instance); tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
