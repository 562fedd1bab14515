// Tests run one at a time: the offscreen device is one GL context for the process, and engines share the
// loaded fonts and their glyph caches. (A log capture hears only its own thread.)
[assembly: CollectionBehavior(DisableTestParallelization = true)]
