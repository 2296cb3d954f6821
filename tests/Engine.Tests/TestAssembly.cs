// The engine has one running host per process, so engine tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
