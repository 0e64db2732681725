[assembly: TestCaseOrderer("Tenby.Tests.ShuffledOrder", "Tenby.Game.Tests")]
[assembly: TestCollectionOrderer("Tenby.Tests.ShuffledOrder", "Tenby.Game.Tests")]
