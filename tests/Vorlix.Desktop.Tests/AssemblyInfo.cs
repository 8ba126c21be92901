// One keyboard and one pointer on the virtual screen: windows of parallel tests would steal each other's focus.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
