// The world is a single instance reached through World.Instance, as the running client has one; tests that make
// worlds therefore run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
