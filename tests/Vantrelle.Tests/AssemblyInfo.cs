// The game keeps class-level state (reset by each host): tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
[assembly: Vantrelle.Testing.FailOnUnexpectedErrors]
