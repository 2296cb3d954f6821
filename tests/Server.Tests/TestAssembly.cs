// The test projects of this solution run one test at a time; the servers here bind their own ports anyway.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
