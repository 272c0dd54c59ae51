// Game code keeps class-level state (single-instance services, the current engine), so the
// game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
