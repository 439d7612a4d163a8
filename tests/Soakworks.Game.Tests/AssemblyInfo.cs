// The game's singletons (Instance) and shared tables are static: tests of this project run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
