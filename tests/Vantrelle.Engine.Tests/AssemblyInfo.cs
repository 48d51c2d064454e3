// Hosts, Time and the scene registry are static: tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
[assembly: Vantrelle.Testing.FailOnUnexpectedErrors]
