// Test classes run in parallel. The engine keeps its current world per thread; the classes that drive the game share
// its process-wide statics and take turns in one collection (GameState), and those that click a real window on the
// shared display run alone (PointerDrivenWindow).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
