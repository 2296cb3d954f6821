// The engine has one running host per process, and the keyed log is static, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
