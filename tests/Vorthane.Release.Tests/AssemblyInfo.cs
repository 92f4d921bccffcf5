// The builds are made once and shared; the runs of the unpacked game use one display.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
