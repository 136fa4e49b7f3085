namespace Delve.Browser.Tests;

/// <summary>The gallery runs twelve games and pages at once: alone, so its load does not starve the timed waits of other browser tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GalleryCollection
{
    public const string Name = "gallery";
}
