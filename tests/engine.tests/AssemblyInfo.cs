// The engine keeps process-wide state (clock, random generator, log, current runtime, input snapshot),
// so tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
