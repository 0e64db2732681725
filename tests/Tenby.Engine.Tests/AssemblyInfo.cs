[assembly: TestCaseOrderer("Tenby.Tests.ShuffledOrder", "Tenby.Engine.Tests")]
[assembly: TestCollectionOrderer("Tenby.Tests.ShuffledOrder", "Tenby.Engine.Tests")]
