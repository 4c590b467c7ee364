namespace Inkshield.Tests.Support;

/// <summary>
/// Tests that judge the whole process's managed memory (a soak's growth bound) run alone: any test
/// running beside them would count as theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessMemoryCollection
{
    public const string Name = "Process memory";
}
