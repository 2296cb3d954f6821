// The engine has one running host per process and the analytics manager is a static singleton, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
