// Every fixture starts from ProcessState.ResetAll: the services, the settings store, the data folder and the running
// game are process-wide statics, so two tests at once would reset or drive each other's. Pure tests (text, crypto)
// are a second or two of the run: splitting them out would not make it faster.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
