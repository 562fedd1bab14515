// Tests run one at a time: each game keeps its run to itself, but the engines of a process share one
// offscreen GL device, the loaded fonts and their glyph caches, and the sound device.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
