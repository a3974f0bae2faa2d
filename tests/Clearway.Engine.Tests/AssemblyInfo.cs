// One engine runtime is current at a time, so engine tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
