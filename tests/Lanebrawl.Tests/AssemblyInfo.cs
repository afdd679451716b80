// Test classes run side by side, each with its own world: the world keeps what the game would hold in
// statics (the event hub, singletons, loaded content, data folder, log, ads). A class that needs what the
// process has only one of (the virtual display, the console, an environment variable, the whole heap, a
// wall-clock budget) joins [Collection(WholeProcess.Name)]; its classes run one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
[assembly: TestCollectionOrderer("Lanebrawl.Tests.LongestFirst", "Lanebrawl.Tests")]
