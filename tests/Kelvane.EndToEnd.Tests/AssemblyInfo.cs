// Launches share process-wide launch configuration (the install package's config): one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
