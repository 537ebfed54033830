// These tests start the real game under one shared display; the software renderer takes every core,
// so running them side by side only makes each of them slow and their timeouts flaky.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
