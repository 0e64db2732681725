namespace Tenby.Engine.Tests.Support;

/// <summary>
/// Tests that count the bytes a frame allocates run alone: the count is per thread, yet beside other tests a
/// frame that allocates nothing on its own was seen to report a hundred bytes now and then.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
