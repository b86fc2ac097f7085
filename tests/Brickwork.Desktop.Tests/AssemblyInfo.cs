// One window at a time: raylib's window, GL context and audio device are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
