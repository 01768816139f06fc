// Game code keeps process-wide single instances (the tween module, the message bus, the game manager),
// so the game's tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
