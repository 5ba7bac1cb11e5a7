// The engine, the preferences store and the services are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
