// The game keeps its progress in process-wide statics (the profile, the catalogue cache, the clock), so
// tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
