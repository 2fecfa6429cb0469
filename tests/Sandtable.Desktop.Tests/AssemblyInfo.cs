// The game runs in child processes drawing through a software rasteriser that spreads each frame
// over every core: a few at once keep the machine busy, more only slow each one past its script's
// waits. Nothing here shares state; the in-process window tests have a collection of their own.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
