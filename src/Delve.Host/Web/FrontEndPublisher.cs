using Delve.Platform;

namespace Delve.Host;

/// <summary>Hands each finished frame to the page server.</summary>
internal sealed class FrontEndPublisher : NodeComponent
{
    public FrontEnd? FrontEnd { get; set; }

    protected override void OnAfterFrame() => FrontEnd?.Publish();
}
