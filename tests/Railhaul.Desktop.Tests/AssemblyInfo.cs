// In-process game sessions share process-wide state: data assets are one instance per process, so a channel raised
// in one test's world would reach the listeners of another test's world on the wrong thread. The tests of this
// assembly therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
