// Tests run one at a time: the log's sinks are process-wide (a capture hears every test), the offscreen
// device is one GL context for the process, and engines share the loaded fonts and their glyph caches.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
