// Every fixture starts from ProcessState.ResetAll: the manager, the online state, the settings store and the data
// folder are process-wide statics, so two tests at once would reset or drive each other's. Pure tests (text, crypto)
// are a second or two of the run: splitting them out would not make it faster.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
