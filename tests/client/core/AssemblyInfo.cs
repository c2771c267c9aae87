// The client core's services are static, as in the game: tests that change them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
