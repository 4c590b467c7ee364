using Inkshield.Engine.Core;

namespace Inkshield.Game;

/// <summary>Marks a button that offers a reward; it does nothing by itself.</summary>
[Loadable]
public sealed class RewardButton : Component
{
}
