// Test classes run side by side, each with its own world: the world keeps what the game would hold in
// statics (the event hub, singletons, loaded content, data folder, log, ads). The classes that open a
// window join [Collection(Display.Name)]: they take turns with each other, beside the rest. A class that
// needs what the process has only one of (the console, the machine's time for a wall-clock budget) joins
// [Collection(WholeProcess.Name)]; its classes run one at a time, once the others are done.
[assembly: TestFramework("Lanebrawl.Tests.FreshThreads", "Lanebrawl.Tests")]
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
[assembly: TestCollectionOrderer("Lanebrawl.Tests.LongestFirst", "Lanebrawl.Tests")]
