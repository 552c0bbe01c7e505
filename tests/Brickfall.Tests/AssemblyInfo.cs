// The engine, the log and the preferences facade are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
