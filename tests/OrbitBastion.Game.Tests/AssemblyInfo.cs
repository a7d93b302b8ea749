// The game's static events and facades are process-wide, as in the shipped game; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
