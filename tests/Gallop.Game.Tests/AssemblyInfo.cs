// Game components keep class-wide single instances (QuestManager.ins and the like), so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
