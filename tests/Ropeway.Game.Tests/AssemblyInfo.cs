// The game's class-level state (its engine, services, screens and events) is per thread, so the
// game's tests run side by side; those that share something of the whole process are grouped in
// collections that run alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
