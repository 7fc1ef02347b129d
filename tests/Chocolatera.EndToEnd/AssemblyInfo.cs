// The window tests measure nothing, but a tap of 5 ms needs the game and the X server to get
// the processor in time: tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
