namespace Drawbreak.Game.Tests.Flow;

/// <summary>Tests that count the bytes their own thread allocates. They run one at a time and apart
/// from every other test: the runtime's work for the whole process (caches and tables that every
/// thread fills) is at times charged to whichever thread happens to trigger it, so a test busy on
/// another thread of the same process can add bytes that the measured code never allocated.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountingCollection
{
    public const string Name = "Allocation counting";
}
