using Delve.Platform;

namespace Delve.Game;

/// <summary>Sits on some models and does nothing.</summary>
public class ObstructionScript : NodeComponent
{
}
