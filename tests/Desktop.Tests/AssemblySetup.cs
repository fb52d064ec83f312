// These tests start real game windows and drive them with X input on shared screens: a click
// meant for one window must never land in another, so they run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
