// The window tests share one display and start real processes; they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
