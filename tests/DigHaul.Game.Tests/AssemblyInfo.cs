// Game components register static single instances: run game tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
