// The system's services are process-wide singletons (one per program), so test classes that create them must not
// run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
