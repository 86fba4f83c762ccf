// Engine singletons and the static game managers are shared process state; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
