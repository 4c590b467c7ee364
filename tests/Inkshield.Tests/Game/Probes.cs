using Inkshield.Engine.Core;
using Inkshield.Game;

namespace Inkshield.Tests.Game;

/// <summary>Stand-ins that level fixtures place where characters, obstacles and spiders go, noting each call in the trace.</summary>
[Loadable]
public sealed class CharacterProbe : Component, ILevelCharacter
{
    public bool done;

    public bool isDone => done;

    public void ActivePlayer() => Runtime.Trace.Record("probe", Name + ".ActivePlayer");

    public void SetWin() => Runtime.Trace.Record("probe", Name + ".SetWin");

    public void SetLose() => Runtime.Trace.Record("probe", Name + ".SetLose");
}

[Loadable]
public sealed class ObstacleProbe : Component, ILevelObstacle
{
    public void ActiveObtanes() => Runtime.Trace.Record("probe", Name + ".ActiveObtanes");
}

[Loadable]
public sealed class SpiderProbe : Component, ILevelSpider
{
    public void Move() => Runtime.Trace.Record("probe", Name + ".Move");
}
