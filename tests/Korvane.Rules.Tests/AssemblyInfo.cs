// The rules are pure, but the content they read is cached per folder; tests take turns like the other projects'.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
