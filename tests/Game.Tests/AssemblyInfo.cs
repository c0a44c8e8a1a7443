// Core, the settings store and the data folder are process-wide; tests that swap them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
